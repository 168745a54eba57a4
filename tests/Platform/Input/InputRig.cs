using System.Text;
using Fletch.Platform.Input;

namespace Fletch.Tests.Platform.Input;

/// <summary>An input state driven by a script, stepped one frame at a time like the engine does.</summary>
internal sealed class InputRig
{
    public InputRig()
    {
        State.Source = Script;
    }

    public InputState State { get; } = new();

    public ScriptedInput Script { get; } = new();

    public void Frame() => State.BeginFrame(1f / 60f);

    /// <summary>Runs frames and writes one character per frame, so a whole press reads like "DHHU.".</summary>
    public string Trace(int frames, Func<InputState, char> describe)
    {
        var trace = new StringBuilder();
        for (var i = 0; i < frames; i++)
        {
            Frame();
            trace.Append(describe(State));
        }

        return trace.ToString();
    }

    /// <summary>D = went down, H = held, U = released, . = nothing.</summary>
    public static char Edge(bool down, bool held, bool up) =>
        down ? (held ? 'D' : '?') : up ? (held ? '?' : 'U') : held ? 'H' : '.';
}
