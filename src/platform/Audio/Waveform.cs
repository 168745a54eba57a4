namespace Fletch.Platform.Audio;

/// <summary>Shapes of <see cref="Synth"/>'s oscillators. Saw and square are band-limited, so high notes do not fizz.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine = 0,

    /// <summary>Soft, hollow.</summary>
    Triangle = 1,

    /// <summary>Bright, buzzy (strings, brass).</summary>
    Saw = 2,

    /// <summary>Hollow and reedy.</summary>
    Square = 3,
}
