using Fletch.Platform.Input;

namespace Fletch.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: a manual clock that advances a fixed real delta per frame (1/60 s by default) and a scripted
/// input source. Tests play the game through it frame by frame, as a player would. Once the engine asks to quit
/// (<see cref="Engine.Quit"/>), the host runs no more frames: every run method returns at once. Disposing the host disposes
/// its engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Creates a host and an engine fed by a new <see cref="ScriptedInput"/>.</summary>
    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        Input = new ScriptedInput();
        options ??= new EngineOptions();
        Engine = new Engine(new EngineOptions { Log = options.Log, DataDirectory = options.DataDirectory, InputSource = Input, RandomSeed = options.RandomSeed });
        FrameDelta = frameDelta;
    }

    /// <summary>The engine being run.</summary>
    public Engine Engine { get; }

    /// <summary>The scripted input the engine reads.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>True once the engine asked to quit: the application has ended and no frame runs any more.</summary>
    public bool HasQuit => Engine.IsQuitRequested;

    /// <summary>Runs one frame (none after the engine asked to quit).</summary>
    public void Step()
    {
        if (!HasQuit)
        {
            Engine.RunFrame(FrameDelta);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames, fewer when the engine asks to quit on the way.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !HasQuit; i++)
        {
            Engine.RunFrame(FrameDelta);
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame, at most <paramref name="maxFrames"/>.
    /// Returns the number of frames run, or −1 when the condition never held (also when the engine quit first).
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 1; i <= maxFrames && !HasQuit; i++)
        {
            Engine.RunFrame(FrameDelta);
            if (condition())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Runs frames until the scripted input has played every queued step.</summary>
    public int RunUntilInputIdle(int maxFrames = 100_000) => RunUntil(() => Input.IsIdle, maxFrames);

    /// <summary>Disposes the engine (see <see cref="Engine.Dispose"/>); later calls do nothing.</summary>
    public void Dispose() => Engine.Dispose();
}
