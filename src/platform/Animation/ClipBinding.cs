namespace Fletch.Platform.Animation;

/// <summary>A clip as one controller sees it: where each curve lands in the controller's bone table and which receiver slot each event calls.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] curveBones, int[] eventSlots)
    {
        Clip = clip;
        CurveBones = curveBones;
        EventSlots = eventSlots;
        EventTimes = new double[clip.EventArray.Length];
        for (var i = 0; i < EventTimes.Length; i++)
        {
            EventTimes[i] = clip.EventArray[i].Time / (double)clip.Length;
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Per curve, the index into <see cref="ControllerLayout.BoneKeys"/>.</summary>
    public int[] CurveBones { get; }

    /// <summary>Per event, the index into <see cref="ControllerLayout.EventSlotNames"/>.</summary>
    public int[] EventSlots { get; }

    /// <summary>Per event, its time as a fraction of the clip.</summary>
    public double[] EventTimes { get; }
}
