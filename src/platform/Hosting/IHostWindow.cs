namespace Fletch.Platform.Hosting;

/// <summary>
/// What game code may ask of the window it runs in (quitting is <see cref="Engine.Quit"/>, for every host). Set on
/// <see cref="Engine.HostWindow"/> by a host that has a window.
/// </summary>
public interface IHostWindow
{
    /// <summary>Whether the window fills the screen; setting it switches at the end of the frame.</summary>
    bool IsFullScreen { get; set; }
}
