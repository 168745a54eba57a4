using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.UI;
using Module.CheatMenu;

namespace Fletch.Tests.Game.CheatMenu;

/// <summary>A content that only counts what it is asked to do, so the module's own behaviour can be watched.</summary>
internal sealed class CountingContent(Engine engine) : CheatContent(engine)
{
    public int UnlockAllCount { get; private set; }

    public override void OnUnlockAll() => UnlockAllCount++;
}

/// <summary>
/// The menu's canvas built from its template over a headless engine, on a tall screen where every widget of a small content
/// fits the panel without scrolling, with a scripted pointer to use it as a tester would.
/// </summary>
internal sealed class CheatMenuRig : IDisposable
{
    public CheatMenuRig(Action<CountingContent>? addRecords = null, int screenWidth = 1080, int screenHeight = 2400, string? dataDirectory = null)
    {
        Log.AddSink(Sink);
        Host = new HeadlessHost(new EngineOptions { Log = Log, DataDirectory = dataDirectory });
        UISystem.For(Host.Engine).SetScreenSize(screenWidth, screenHeight);
        Content = new CountingContent(Host.Engine);
        addRecords?.Invoke(Content);
        Menu = Host.Engine.Scenes.PersistentScene.Instantiate(CheatMenuTemplates.Canvas()).GetComponent<CheatMenuCanvas>()!;
        Menu.Initialize(Content);
        Host.Step();
    }

    public Log Log { get; } = new();

    public MemorySink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public CountingContent Content { get; }

    public CheatMenuCanvas Menu { get; }

    public float Scale => Menu.GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>The <paramref name="index"/>-th built widget of kind <typeparamref name="T"/>.</summary>
    public T Widget<T>(int index = 0)
        where T : Widget
    {
        var seen = 0;
        foreach (var widget in Menu.Widgets)
        {
            if (widget is T typed && seen++ == index)
            {
                return typed;
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} number {index}.");
    }

    /// <summary>Opens the panel with the open button, as a tester would, and lets the widgets take their first frame.</summary>
    public void Open()
    {
        Tap(Menu.OpenButton.RectTransform);
        Host.Step();
    }

    public void Tap(RectTransform target) => TapAt(target.ScreenRect.Center);

    public void TapAt(Vector2 point)
    {
        Host.Step();
        Host.Input.PressAt(point).Release();
        Host.RunUntilInputIdle(600);
        Host.Step();
    }

    /// <summary>A point of <paramref name="target"/>'s screen rectangle given as fractions of its size from its top-left.</summary>
    public static Vector2 PointIn(RectTransform target, float x, float y)
    {
        var rect = target.ScreenRect;
        return new Vector2(rect.X + rect.Width * x, rect.Y + rect.Height * y);
    }

    public void Type(string text)
    {
        Host.Input.Type(text);
        Host.RunUntilInputIdle(600);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
