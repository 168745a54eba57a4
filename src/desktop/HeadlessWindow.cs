using Fletch.Platform.Hosting;

namespace Fletch.Desktop;

/// <summary>The window of a headless run: nothing to fill the screen with, but "Quit" still ends the run.</summary>
internal sealed class HeadlessWindow : IHostWindow
{
    public bool IsFullScreen { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
