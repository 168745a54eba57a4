using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Tests.Game.Frame;
using Infrastructure;

namespace Fletch.Tests.Sandbox.Autoplay;

/// <summary>A headless game over <paramref name="folder"/> whose only level is one level file, started from its first scene.</summary>
internal static class OneLevelGame
{
    /// <summary>
    /// Builds the game with <paramref name="json"/> as its one level (named <paramref name="file"/> in errors) and loads the
    /// start-up scene; the caller runs it on to "Level 1".
    /// </summary>
    public static HeadlessHost Start(string folder, string file, string json)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        Assert.Equal(1, LevelFiles.Register(host.Engine, [(file, json)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        return host;
    }
}
