using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Fletch.Platform.UI;

namespace UI;

/// <summary>One level marker of the road map: a number, or a tick once played, over a highlight that the band joins.</summary>
public sealed class RoadCheck : Component
{
    private const float DonePulseScale = 1.4f;
    private const float DonePulseTime = 0.4f;

    private readonly Label _levelText;
    private readonly SceneObject _yellowBack;
    private readonly SceneObject _yellowBackConnection;
    private readonly SceneObject _done;

    public Label LevelText => _levelText;

    /// <summary>Whether the highlight (and its connector from the previous marker) is on.</summary>
    public bool IsHighlighted => _yellowBack.ActiveSelf;

    /// <summary>Whether the connector from the previous marker is on.</summary>
    public bool IsConnected => _yellowBackConnection.ActiveSelf;

    /// <summary>Whether the tick shows instead of the number.</summary>
    public bool IsDone => _done.ActiveSelf;

    /// <summary>The tick, which pulses for the level just won.</summary>
    public Transform Done => _done.Transform;

    /// <summary>Makes the text of <see cref="SetLevel"/> for <paramref name="level"/> without showing it.</summary>
    public void PrepareLevel(int level) => _levelText.Prepare("{0}", level);

    public void SetLevel(int level)
    {
        _levelText.SceneObject.SetActive(true);
        _levelText.SetFormat("{0}", level);
    }

    public void ShowYellowBack(bool show)
    {
        _yellowBack.SetActive(show);
        _yellowBackConnection.SetActive(show);
    }

    public void ShowDone(bool show)
    {
        _done.SetActive(show);
        _levelText.SceneObject.SetActive(!show);
    }

    /// <summary>The tick grows and comes back within 0.8 s.</summary>
    public void ShowDoneAnimation()
    {
        Tweens.Kill(_done.Transform);
        Tweens.Scale(_done.Transform, DonePulseScale, DonePulseTime).SetLoops(2, LoopType.Yoyo);
    }

    internal RoadCheck(Label levelText, SceneObject yellowBack, SceneObject yellowBackConnection, SceneObject done)
    {
        _levelText = levelText;
        _yellowBack = yellowBack;
        _yellowBackConnection = yellowBackConnection;
        _done = done;
    }
}
