using Fletch.Platform.Animation;
using Fletch.Platform.Scene;
using Sound;

namespace CharacterLevel;

/// <summary>
/// A character's voice, at a pitch of its own: an enemy grunts when hit and taunts now and then while its taunt animation
/// plays; a resident cheers, screams in fear and cries out when it dies. Heard from the character's head.
/// </summary>
public sealed class CharacterVoice : Component
{
    private static readonly int TauntParameter = Animator.StringToHash("Taunt");

    private GameAudio? _audio;
    private float _nextTaunt;
    private bool _spoke;

    /// <summary>True for a resident, false for an enemy; set when the character is built.</summary>
    public bool IsResident { get; set; }

    /// <summary>Playback rate of every sound of this voice (see <see cref="GameAudio.PitchFor"/>).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Where the voice comes from; the character's own object when null.</summary>
    public Transform? Mouth { get; set; }

    /// <summary>The ragdoll whose death is heard; set when the character is built.</summary>
    public CharacterRagdoll? Ragdoll { get; set; }

    /// <summary>The animator whose taunt is voiced (enemies); set when the character is built.</summary>
    public Animator? Animator { get; set; }

    /// <summary>A cheer (a rescued resident).</summary>
    public void Cheer() => Say(GameSound.ResidentCheer, 1f);

    /// <summary>A scream (a frightened resident). Once per fright, not every time the face is set again.</summary>
    public void Scream()
    {
        if (!_spoke)
        {
            Say(GameSound.ResidentScream, 0.8f);
            _spoke = true;
        }
    }

    /// <summary>Lets the next <see cref="Scream"/> be heard.</summary>
    public void Calm() => _spoke = false;

    protected override void Awake()
    {
        _audio = GameAudio.For(Engine);
        if (Ragdoll is { } ragdoll)
        {
            Subscriptions.Add<Action<CharacterRagdoll>>(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, OnDied);
        }

        // Out of step from the start, the same way every run.
        _nextTaunt = 1f + ((Pitch - 0.82f) * 5f);
    }

    protected override void Update()
    {
        if (Animator == null || Ragdoll is { IsDied: true } || !Animator.GetBool(TauntParameter))
        {
            return;
        }

        _nextTaunt -= Time.DeltaTime;
        if (_nextTaunt <= 0f)
        {
            Say(GameSound.EnemyTaunt, 0.7f);
            _nextTaunt = 3.5f + ((Pitch - 0.82f) * 6f);
        }
    }

    private void OnDied(CharacterRagdoll ragdoll) => Say(IsResident ? GameSound.ResidentScream : GameSound.EnemyGrunt, 1f);

    private void Say(GameSound sound, float volume) => _audio?.PlayAt(sound, (Mouth ?? Transform).Position, volume, Pitch);
}
