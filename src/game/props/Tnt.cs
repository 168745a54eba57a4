using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Player;

namespace Level;

/// <summary>
/// An explosive prop. Set off (by an arrow or another blast), it throws every living character within its radius out and up as
/// a ragdoll, leaves the dead where they lie, sets off every other prop it reaches and vanishes in a fireball. Every explosion
/// raises <see cref="ExplosiveHasBeenActivated"/>, which slow motion listens to.
/// </summary>
public class Tnt : Component, IInteractiveObject
{
    private const float LiftBelow = 2f;

    // Room for a blast among a crowd: every part of a few ragdolls and the props around them.
    private readonly List<Collider> _found = new(128);
    private Arrow? _arrow;
    private Sound.GameAudio? _audio;

    // Per thread: a game run on another thread (the warm-up, tests side by side) keeps its blasts and its listeners to itself.
    [ThreadStatic]
    private static Action? _explosiveHasBeenActivated;

    /// <summary>Raised by every explosion of the game running on this thread.</summary>
    public static event Action? ExplosiveHasBeenActivated
    {
        add => _explosiveHasBeenActivated += value;
        remove => _explosiveHasBeenActivated -= value;
    }

    /// <summary>Radius of the blast, metres.</summary>
    public float ExplosionRadius { get; set; } = 5f;

    /// <summary>Impulse handed to each thrown character.</summary>
    public float ExplosionForce { get; set; } = 110f;

    /// <summary>True until the explosive has gone off.</summary>
    public bool IsActive { get; set; } = true;

    public void SetArrow(Arrow arrow) => _arrow = arrow;

    protected override void Awake() => _audio = Sound.GameAudio.For(Engine);

    public void Activate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Transform.SetParent(null, worldPositionStays: true);
        if (_arrow != null && !_arrow.IsDestroyed)
        {
            _arrow.StopArrow();
            _arrow.SceneObject.SetActive(false);
        }

        var centre = Transform.Position;
        var below = centre - new Vector3(0f, LiftBelow, 0f);
        var count = PhysicsWorld.For(Engine).OverlapSphere(centre, ExplosionRadius, _found, PropLayers.Awake);
        for (var i = 0; i < count; i++)
        {
            var touched = _found[i].SceneObject;
            var ragdoll = touched.GetComponent<CharacterRagdoll>() ?? touched.GetComponent<PartOfBody>()?.CharacterRagdoll;
            if (ragdoll != null && !ragdoll.IsDied)
            {
                ragdoll.MakeRagdoll();
                var away = ragdoll.Transform.Position - below;
                var length = away.Length();
                ragdoll.AddForce(ExplosionForce, length < 0.00001f ? Vector3.Zero : away / length);
            }

            if (touched.GetComponent<IInteractiveObject>() is { } other && other != this)
            {
                other.Activate();
            }
        }

        _found.Clear();
        DeactivateTnt();
    }

    /// <summary>Tells every listener that an explosive went off.</summary>
    protected static void RaiseExplosiveHasBeenActivated() => _explosiveHasBeenActivated?.Invoke();

    private void DeactivateTnt()
    {
        FXManager.Instance?.SpawnFX(FxEnum.Tnt, Transform.Position, null, 1f);
        _audio?.PlayAt(Sound.GameSound.Explosion, Transform.Position);
        RaiseExplosiveHasBeenActivated();
        SceneObject.SetActive(false);
    }
}
