using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Shows the frame rate in a label (the one on this object unless <see cref="Target"/> is set), measured in real time over
/// <see cref="Interval"/> seconds and rewritten only then, so it neither flickers nor allocates between updates.
/// </summary>
public sealed class FpsOverlay : Component
{
    private float _elapsed;
    private int _frames;

    /// <summary>The label written to.</summary>
    public Label? Target { get; set; }

    /// <summary>Real seconds between updates (0.5 by default).</summary>
    public float Interval { get; set; } = 0.5f;

    /// <summary>Format of the text, given the frame rate as a float.</summary>
    public string Format { get; set; } = "{0:0} FPS";

    /// <summary>Frames per second measured over the last interval (0 before the first).</summary>
    public float FramesPerSecond { get; private set; }

    /// <inheritdoc />
    protected internal override void Awake() => Target ??= GetComponent<Label>();

    /// <inheritdoc />
    protected internal override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < Interval)
        {
            return;
        }

        FramesPerSecond = _elapsed > 0f ? _frames / _elapsed : 0f;
        _elapsed = 0f;
        _frames = 0;
        Target?.SetFormat(Format, FramesPerSecond);
    }
}
