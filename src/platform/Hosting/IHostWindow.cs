namespace Fletch.Platform.Hosting;

/// <summary>What game code may ask of the window it runs in. Set on <see cref="Engine.HostWindow"/> by a host that has one.</summary>
public interface IHostWindow
{
    /// <summary>Whether the window fills the screen; setting it switches at the end of the frame.</summary>
    bool IsFullScreen { get; set; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    void Quit();
}
