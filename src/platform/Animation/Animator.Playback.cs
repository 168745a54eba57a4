namespace Fletch.Platform.Animation;

// Advancing a state's normalised time, its speed and length, blend-tree segments, event windows.
public sealed partial class Animator
{
    /// <summary>
    /// How many times an event at normalised <paramref name="at"/> lies in the window (from, to] — [from, to] when
    /// <paramref name="includeStart"/> — counting every loop for a looping motion and clamping to one pass otherwise. Windows of
    /// consecutive frames share their edge, so an event landed on exactly fires once.
    /// </summary>
    internal static int Crossings(double from, double to, double at, bool looping, bool includeStart)
    {
        if (!looping)
        {
            from = System.Math.Min(from, 1.0);
            to = System.Math.Min(to, 1.0);
            return (includeStart ? from <= at : from < at) && at <= to ? 1 : 0;
        }

        var first = includeStart ? System.Math.Ceiling(from - at) : System.Math.Floor(from - at) + 1.0;
        var last = System.Math.Floor(to - at);
        first = System.Math.Max(first, 0.0);
        return last >= first ? (int)System.Math.Min(last - first + 1.0, int.MaxValue) : 0;
    }

    private void Advance(ref Playback playback, float delta)
    {
        playback.PreviousTime = playback.Time;
        playback.WindowIncludesStart = playback.Fresh;
        playback.Fresh = false;
        var binding = _layout!.States[playback.State];
        var speed = StateSpeed(binding);
        if (speed > 0f && delta > 0f)
        {
            playback.Time += delta * (double)speed / MotionLength(binding);
        }
    }

    private float StateSpeed(StateBinding binding)
    {
        var speed = binding.State.Speed;
        if (binding.SpeedParameter >= 0)
        {
            speed *= _floats[binding.SpeedParameter];
        }

        return speed;
    }

    private float MotionLength(StateBinding binding)
    {
        var clips = binding.Clips;
        if (clips.Length == 0)
        {
            return 1f;
        }

        if (clips.Length == 1)
        {
            return clips[0].Clip.Length;
        }

        var i = BlendSegment(binding, out var u);
        return u <= 0f ? clips[i].Clip.Length : clips[i].Clip.Length + (clips[i + 1].Clip.Length - clips[i].Clip.Length) * u;
    }

    /// <summary>The blend tree's child at or below the parameter's value and the weight of the one above it (0 when it plays alone).</summary>
    private int BlendSegment(StateBinding binding, out float u)
    {
        var thresholds = binding.Thresholds;
        var value = _floats[binding.BlendParameter];
        var last = thresholds.Length - 1;
        if (value <= thresholds[0])
        {
            u = 0f;
            return 0;
        }

        if (value >= thresholds[last])
        {
            u = 0f;
            return last;
        }

        var i = 0;
        while (thresholds[i + 1] <= value)
        {
            i++;
        }

        u = (value - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
        return i;
    }

    /// <summary>One state's playback position. Times are normalised (loops) and kept in double so hours of looping stay exact.</summary>
    private struct Playback
    {
        public int State;
        public double Time;
        public double PreviousTime;
        public bool Fresh;
        public bool WindowIncludesStart;

        public static Playback None => new() { State = -1 };

        public static Playback Start(int state, float normalizedTime)
        {
            var time = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0.0;
            return new Playback { State = state, Time = time, PreviousTime = time, Fresh = true };
        }
    }
}
