using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using SceneType = Fletch.Platform.Scene.Scene;

namespace Fletch.Tests.Platform.UI;

/// <summary>A headless engine with its UI, a screen size and helpers to place widgets by canvas-unit rectangles.</summary>
internal sealed class UIRig : IDisposable
{
    public UIRig(int screenWidth = 1920, int screenHeight = 1080)
    {
        Log.AddSink(Sink);
        Host = new HeadlessHost(new EngineOptions { Log = Log });
        UI = UISystem.For(Host.Engine);
        UI.SetScreenSize(screenWidth, screenHeight);
    }

    public Log Log { get; } = Log.Silent();

    public MemorySink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public UISystem UI { get; }

    public EventSystem Events => UI.Events;

    public SceneType Scene => Host.Engine.Scenes.PersistentScene;

    /// <summary>A canvas whose units are screen pixels on a 1920 × 1080 screen.</summary>
    public Canvas Canvas(int sortOrder = 0, string name = "Canvas") =>
        UIFactory.CreateCanvas(Scene, name, new Vector2(1920f, 1080f), 0.5f, sortOrder);

    /// <summary>An image with its top-left corner at (x, y) of the parent's rectangle.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float width, float height, Color? color = null)
    {
        var image = UIFactory.CreateImage(parent, name, color ?? Color.White, new Vector2(width, height));
        image.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return image;
    }

    /// <summary>A button with its top-left corner at (x, y) of the parent's rectangle.</summary>
    public static Button Button(Transform parent, string name, float x, float y, float width = 200f, float height = 100f)
    {
        var button = UIFactory.CreateButton(parent, name, name, new Vector2(width, height));
        button.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return button;
    }

    /// <summary>Plays the queued input and then one more frame, so releases have been dispatched.</summary>
    public void Play()
    {
        Host.RunUntilInputIdle(10_000);
        Host.Step();
    }

    public void Click(Vector2 point)
    {
        Host.Input.PressAt(point).Release();
        Play();
    }

    public static Vector2 CenterOf(Graphic graphic) => graphic.RectTransform.ScreenRect.Center;

    public void Dispose() => Host.Dispose();
}
