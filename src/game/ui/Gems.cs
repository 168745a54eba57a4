using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure.Services;

namespace UI;

/// <summary>
/// The gem counter. Its reward animation bursts every pooled icon out around a point and flies them into the counter's icon;
/// the number itself is written by whoever pays, just before the animation starts.
/// </summary>
public sealed class Gems : Component
{
    private Sound.GameAudio? _audio;
    private const float PauseBeforeFlight = 0.2f;

    private readonly Label _gemsCount;
    private readonly Transform _iconGems;
    private Transform[] _poolGemIcons = [];
    private float _radius;
    private int _activeCoinsCount;
    private Random? _random;
    private Action[] _landed = [];
    private Action? _afterAnimation;

    /// <summary>Icons still flying in the current animation.</summary>
    public int ActiveCoinsCount => _activeCoinsCount;

    public void ChangeGemsCount(int count) => _gemsCount.SetFormat("{0}", count);

    /// <summary>Makes the counter's text for <paramref name="count"/> now, so that showing it on a later frame allocates nothing.</summary>
    public void PrepareGemsCount(int count) => _gemsCount.Prepare("{0}", count);

    /// <summary>Shows the gem count of the live progress; nothing changes before a progress is loaded.</summary>
    public void UpdateGemsCount(PersistentProgress progress)
    {
        if (progress.Progress != null)
        {
            ChangeGemsCount(progress.Progress.GameData.GemsCount);
        }
    }

    /// <summary>
    /// Flies every icon from <paramref name="from"/> into the counter in game time; <paramref name="action"/> runs once, when the
    /// last icon lands (0.7 to 1.1 s later). Starting again while icons fly takes them over, and the earlier action is dropped.
    /// With no icons nothing happens and the action never runs.
    /// </summary>
    public void ShowGemsAnimation(Transform from, Action? action)
    {
        _activeCoinsCount = _poolGemIcons.Length;
        if (_poolGemIcons.Length == 0)
        {
            return;
        }

        _afterAnimation = action;
        _audio ??= Sound.GameAudio.For(Engine);
        _audio.Play(Sound.GameSound.GemPop);
        for (var i = 0; i < _poolGemIcons.Length; i++)
        {
            AnimateCoin(i, from);
        }
    }

    internal Gems(Label gemsCount, Transform iconGems, Transform[] poolGemIcons, float radius, int? seed = null)
    {
        _gemsCount = gemsCount;
        _iconGems = iconGems;
        _poolGemIcons = poolGemIcons;
        _radius = radius;
        _random = seed is { } value ? new Random(value) : null;
        _landed = new Action[poolGemIcons.Length];
        for (var i = 0; i < poolGemIcons.Length; i++)
        {
            var index = i;
            _landed[i] = () => OnCoinAnimationComplete(index);
        }
    }

    private void AnimateCoin(int index, Transform from)
    {
        var icon = _poolGemIcons[index];
        var dx = Between(-_radius, _radius);
        var dy = Between(-_radius, _radius);
        Tweens.Kill(icon);
        icon.SceneObject.SetActive(true);
        icon.Position = from.Position;
        var t1 = Between(0.2f, 0.4f);
        var t2 = Between(0.3f, 0.5f);
        AnimateToNewPosition(index, from.Position + new Vector3(dx, dy, 0f), t1, t2);
    }

    private void AnimateToNewPosition(int index, Vector3 burstPoint, float t1, float t2)
    {
        var icon = _poolGemIcons[index];
        Tweens.Sequence()
            .Append(Tweens.Move(icon, burstPoint, t1))
            .AppendInterval(PauseBeforeFlight)
            .Append(Tweens.Move(icon, _iconGems.Position, t2))
            .SetTarget(icon)
            .OnComplete(_landed[index]);
    }

    private void OnCoinAnimationComplete(int index)
    {
        _poolGemIcons[index].SceneObject.SetActive(false);
        _activeCoinsCount--;
        // Each gem counted ticks a little higher than the one before.
        _audio?.Play(Sound.GameSound.GemCount, 1f, 1f + (0.05f * (_poolGemIcons.Length - _activeCoinsCount)));
        if (_afterAnimation != null && _activeCoinsCount <= 0)
        {
            var action = _afterAnimation;
            _afterAnimation = null;
            action();
        }
    }

    private float Between(float min, float max) => min + ((float)(_random ??= Engine.Random).NextDouble() * (max - min));
}
