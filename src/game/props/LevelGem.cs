using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Infrastructure.Services;
using UI;

namespace Level;

/// <summary>
/// The gem hidden in a breakable prop. When the prop breaks it pops out: it spins once, rises, swells and shrinks away, and then
/// pays its gems into the live progress and the HUD counter (about 0.9 s of game time after the break). Saving is left to
/// whoever saves the progress next.
/// </summary>
public sealed class LevelGem : Component
{
    /// <summary>Gems a popped gem pays.</summary>
    public const int Price = 10;
    private const float SpinSeconds = 2f;
    private const float RiseHeight = 3f;
    private const float RiseSeconds = 0.5f;
    private const float GrowScale = 1.4f;
    private const float GrowSeconds = 0.2f;
    private const float ShrinkSeconds = 0.2f;

    private PersistentProgress? _progress;
    private Hud? _hud;
    private Action? _finish;
    private Sound.GameAudio? _audio;
    private Tween _spin;
    private bool _played;

    /// <summary>True once the gem has paid.</summary>
    public bool Paid { get; private set; }

    // Practice scenes have no progress or HUD: the gem then pops and pays nobody.
    public void Constructor(PersistentProgress? progress = null, Hud? hud = null)
    {
        _progress = progress;
        _hud = hud;
    }

    /// <summary>Pops the gem out of its prop; it pays when the animation ends. Only the first call counts.</summary>
    public void PlayJumpAnimation()
    {
        if (_played)
        {
            return;
        }

        _played = true;
        _finish ??= Finish;
        var transform = Transform;
        _audio?.PlayAt(Sound.GameSound.GemPop, transform.Position);
        transform.SetParent(null, worldPositionStays: true);
        transform.Rotation = Quaternion.Identity;
        _spin = Tweens.RotateBy(transform, new Vector3(0f, 360f, 0f), SpinSeconds).SetEase(Ease.Linear);
        var scale = transform.LocalScale;
        Tweens.Sequence()
            .Append(Tweens.MoveY(transform, transform.Position.Y + RiseHeight, RiseSeconds))
            .Append(Tweens.Scale(transform, scale * GrowScale, GrowSeconds))
            .Append(Tweens.Scale(transform, Vector3.Zero, ShrinkSeconds))
            .OnComplete(_finish);
    }

    // Made with the gem, so that popping it allocates nothing.
    protected override void Awake()
    {
        _finish = Finish;
        _audio = Sound.GameAudio.For(Engine);
    }

    /// <summary>Credits the gems to the live progress and shows the new count.</summary>
    public void AddGems()
    {
        if (Paid)
        {
            return;
        }

        Paid = true;
        if (_progress?.Progress is not { } progress)
        {
            return;
        }

        progress.GameData.GemsCount = Data.Saturating.Add(progress.GameData.GemsCount, Price);
        _audio?.Play(Sound.GameSound.GemCount);
        _hud?.Gems.ChangeGemsCount(progress.GameData.GemsCount);
    }

    private void Finish()
    {
        _spin.Kill();
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }

        AddGems();
    }
}
