namespace Fletch.Platform.Input;

/// <summary>Placeholder: replaced by the real input state.</summary>
public sealed class InputState
{
    /// <summary>Pulls this frame's input from the source.</summary>
    public void BeginFrame(float realDelta)
    {
    }
}
