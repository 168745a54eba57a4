using Fletch.Platform.Audio;
using Fletch.Platform.Scene;
using Sound;

namespace Player;

/// <summary>
/// The player's own bow: the creak while the string is drawn, rising as the draw goes on, and the twang and whoosh of every
/// shot. Sits on the player's view next to the shooting controller it listens to; unplaced, since the bow is in the player's hands.
/// </summary>
public sealed class PlayerSounds : Component
{
    /// <summary>Real seconds over which the creak climbs to its highest pitch.</summary>
    public const float FullDrawSeconds = 1.2f;

    private GameAudio? _audio;
    private VoiceHandle _creak;
    private float _drawSeconds;
    private bool _isDrawing;

    /// <summary>The controller whose events are heard; set when the rig is built.</summary>
    public PlayerShooting? PlayerShooting { get; set; }

    protected override void Awake()
    {
        _audio = GameAudio.For(Engine);
        if (PlayerShooting is { } shooting)
        {
            Subscriptions.Add<Action<bool>>(h => shooting.DrawingBowstring += h, h => shooting.DrawingBowstring -= h, OnDrawing);
            Subscriptions.Add<Action>(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, OnFired);
        }
    }

    protected override void Update()
    {
        if (!_isDrawing)
        {
            return;
        }

        // Real time: the draw is slow motion's cause, not its subject.
        _drawSeconds += Time.UnscaledDeltaTime;
        var tension = MathF.Min(_drawSeconds / FullDrawSeconds, 1f);
        _audio!.Mixer.SetPitch(_creak, 0.8f + (0.45f * tension));
        _audio.Mixer.SetVolume(_creak, 0.5f + (0.5f * tension));
    }

    protected override void OnDisable() => StopCreak();

    private void OnDrawing(bool drawing)
    {
        if (drawing && !_isDrawing)
        {
            _isDrawing = true;
            _drawSeconds = 0f;
            _creak = _audio!.Play(GameSound.BowDraw, 0.5f, 0.8f);
        }
        else if (!drawing)
        {
            StopCreak();
        }
    }

    private void OnFired()
    {
        StopCreak();
        _audio!.Play(GameSound.BowRelease);
        _audio.PlayAt(GameSound.ArrowWhoosh, Transform.Position + (Transform.Forward * 4f), 0.8f);
    }

    private void StopCreak()
    {
        _isDrawing = false;
        _audio?.Stop(_creak, 0.04f);
        _creak = VoiceHandle.None;
    }
}
