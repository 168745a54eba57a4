using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Player;

/// <summary>
/// Tells the player what an arrow met. A body: a burst of bits in the character's own colours, the struck part flashing
/// white for a moment and a hit marker at the aim point; a head adds a short kick of the view. Armour throws sparks, a
/// wall or a prop splinters in its own colour. Listens to every arrow of the pool from load; the effects are made once
/// and re-emitted, so a hit allocates nothing.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>Real seconds a struck part stays white.</summary>
    public const float FlashSeconds = 0.09f;

    private const int FlashSlots = 8;
    private const int BodyBits = 18;
    private const int HeadBits = 30;
    private const int Sparks = 16;
    private const int Splinters = 12;

    private static readonly Vector3 HeadKick = new(0f, -0.035f, 0.05f);

    private readonly ParticleSystem _bodyBurst;
    private readonly ParticleSystem _sparks;
    private readonly ParticleSystem _splinters;
    private readonly Material _flash;
    private readonly Renderer?[] _flashed = new Renderer?[FlashSlots];
    private readonly Material?[] _restore = new Material?[FlashSlots];
    private readonly float[] _flashLeft = new float[FlashSlots];
    private Tween _kick;

    public HitFeedback(ParticleSystem bodyBurst, ParticleSystem sparks, ParticleSystem splinters, Material flash)
    {
        _bodyBurst = bodyBurst;
        _sparks = sparks;
        _splinters = splinters;
        _flash = flash;
    }

    /// <summary>The arrows to listen to. Set by the builder.</summary>
    public PollArrows? Pool { get; set; }

    /// <summary>Where the hit marker shows. Set by the builder.</summary>
    public AimOverlay? Overlay { get; set; }

    /// <summary>The view the head-hit kick moves (its local position; the aim turns its rotation, which the kick leaves alone).</summary>
    public Transform? View { get; set; }

    /// <summary>Palette cells of a character's skin texture whose colours the bits take (the builder knows the layout).</summary>
    public int PrimaryCell { get; set; }

    public int SecondaryCell { get; set; } = 1;

    /// <summary>Hits seen since load, for tests and tools: bodies, heads, armour, surfaces.</summary>
    public int BodyHits { get; private set; }

    public int HeadHits { get; private set; }

    public int ArmourHits { get; private set; }

    public int SurfaceHits { get; private set; }

    /// <summary>The burst a body hit emits (its start colours are the struck character's).</summary>
    public ParticleSystem BodyBurst => _bodyBurst;

    /// <summary>True while <paramref name="renderer"/> shows the hit flash.</summary>
    public bool IsFlashing(Renderer renderer)
    {
        for (var i = 0; i < FlashSlots; i++)
        {
            if (ReferenceEquals(_flashed[i], renderer))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Awake()
    {
        var pool = Require(Pool);
        var arrows = pool.Arrows;
        for (var i = 0; i < arrows.Length; i++)
        {
            var arrow = arrows[i];
            Subscriptions.Add<Action<Arrow, PartOfBody>>(h => arrow.PartHit += h, h => arrow.PartHit -= h, OnPartHit);
            Subscriptions.Add<Action<Arrow, Armor>>(h => arrow.GlancedOff += h, h => arrow.GlancedOff -= h, OnGlancedOff);
            Subscriptions.Add<Action<ObjectForArrowSticking>>(h => arrow.ArrowStuck += h, h => arrow.ArrowStuck -= h, sticking => OnStuck(arrow, sticking));
        }
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < FlashSlots; i++)
        {
            if (_flashed[i] is not { } renderer)
            {
                continue;
            }

            _flashLeft[i] -= dt;
            if (_flashLeft[i] <= 0f)
            {
                EndFlash(i, renderer);
            }
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < FlashSlots; i++)
        {
            if (_flashed[i] is { } renderer)
            {
                EndFlash(i, renderer);
            }
        }
    }

    private void OnPartHit(Arrow arrow, PartOfBody part)
    {
        var head = part.TypePartOfBody == TypePartOfBody.Head;
        var renderer = part.SceneObject.GetComponent<Renderer>();
        var skin = renderer?.SharedMaterial;
        var palette = skin?.MainTexture;
        var first = palette != null && PrimaryCell < palette.Width ? palette.GetPixel(PrimaryCell, 0) : skin?.Color ?? Color.White;
        var second = palette != null && SecondaryCell < palette.Width ? palette.GetPixel(SecondaryCell, 0) : first;
        _bodyBurst.StartColor = new ColorRange(first, second);
        Emit(_bodyBurst, arrow.TipPosition, head ? HeadBits : BodyBits);
        if (renderer != null)
        {
            Flash(renderer);
        }

        Overlay?.ShowHitMarker(head);
        BodyHits++;
        if (head)
        {
            HeadHits++;
            Kick();
        }
    }

    private void OnGlancedOff(Arrow arrow, Armor armor)
    {
        Emit(_sparks, arrow.TipPosition, Sparks);
        ArmourHits++;
    }

    private void OnStuck(Arrow arrow, ObjectForArrowSticking sticking)
    {
        var material = sticking.SceneObject.GetComponent<Renderer>()?.SharedMaterial;
        var colour = material?.Color ?? new Color(0.55f, 0.4f, 0.25f);
        if (material?.MainTexture is { } texture)
        {
            colour *= texture.GetPixel(texture.Width / 2, texture.Height / 2);
        }

        _splinters.StartColor = new ColorRange(colour, new Color(colour.R * 0.7f, colour.G * 0.7f, colour.B * 0.7f, colour.A));
        Emit(_splinters, arrow.TipPosition, Splinters);
        SurfaceHits++;
    }

    private static void Emit(ParticleSystem system, Vector3 position, int count)
    {
        system.Transform.Position = position;
        system.Emit(count);
    }

    private void Flash(Renderer renderer)
    {
        var free = -1;
        for (var i = 0; i < FlashSlots; i++)
        {
            if (ReferenceEquals(_flashed[i], renderer))
            {
                _flashLeft[i] = FlashSeconds;
                return;
            }

            if (free < 0 && _flashed[i] == null)
            {
                free = i;
            }
        }

        if (free < 0)
        {
            return;
        }

        _flashed[free] = renderer;
        _restore[free] = renderer.SharedMaterial;
        _flashLeft[free] = FlashSeconds;
        renderer.SharedMaterial = _flash;
    }

    private void EndFlash(int slot, Renderer renderer)
    {
        if (!renderer.IsDestroyed && ReferenceEquals(renderer.SharedMaterial, _flash))
        {
            renderer.SharedMaterial = _restore[slot];
        }

        _flashed[slot] = null;
        _restore[slot] = null;
    }

    private void Kick()
    {
        if (View == null)
        {
            return;
        }

        _kick.Kill(complete: true);
        _kick = Tweens.PunchPosition(View, HeadKick, 0.22f, vibrato: 4).SetUpdate(UpdateMode.Real);
    }
}
