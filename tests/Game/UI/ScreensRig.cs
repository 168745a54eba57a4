using System.Numerics;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.UI;
using UI;

namespace Fletch.Tests.Game.UI;

/// <summary>The persistent screens created the way start-up creates them, with a scripted finger to press their buttons.</summary>
internal sealed class ScreensRig : IDisposable
{
    public ScreensRig()
    {
        Host = new HeadlessHost();
        Screens = Host.Engine.Container.Instantiate<FinalScreens>(ScreenTemplates.FinalScreens());
        Hud = Host.Engine.Container.Instantiate<Hud>(ScreenTemplates.Hud());
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Hud Hud { get; }

    public FinalScreens Screens { get; }

    public WinScreen Win => Screens.WinScreen;

    public FailScreen Fail => Screens.FailScreen;

    /// <summary>Taps the middle of <paramref name="button"/> on screen, as a player would.</summary>
    public void Tap(Button button)
    {
        Host.Step();
        var rect = button.RectTransform.ScreenRect;
        Host.Input.PressAt(rect.Center).Release();
        Host.RunUntilInputIdle();
        Host.Step();
    }

    public static bool Shown(Button button) => button.SceneObject.ActiveInHierarchy;

    public static Vector3 Scale(Button button) => button.Transform.LocalScale;

    public void Dispose() => Host.Dispose();
}
