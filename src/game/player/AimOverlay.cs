using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Weapon;

namespace Player;

/// <summary>
/// What the player sees at the aim point and around the view: a crosshair that reads on sky, walls and ground, the draw
/// filling up under it (a press released before the draw is full leaves the gauge standing red for a moment, so a player
/// learns to hold), a hit marker after a hit, and a soft vignette with a grey veil while time is slowed, easing with the
/// time scale. Everything runs in real time: slow motion must not slow the feedback that tells the player about it.
/// </summary>
public sealed class AimOverlay : Component
{
    /// <summary>Real seconds a hit marker stays.</summary>
    public const float HitMarkerSeconds = 0.35f;

    /// <summary>Real seconds a too-short draw leaves its gauge standing.</summary>
    public const float ShortDrawSeconds = 0.6f;

    private const float VignetteAlpha = 0.6f;
    private const float VeilAlpha = 0.2f;
    private const float SlowEaseRate = 5f;

    private static readonly Color GaugeFilling = new(1f, 1f, 1f, 0.95f);
    private static readonly Color GaugeFull = new(1f, 0.84f, 0.25f, 1f);
    private static readonly Color GaugeShort = new(1f, 0.3f, 0.25f, 0.95f);
    private static readonly Color BodyMarker = new(1f, 1f, 1f, 1f);
    private static readonly Color HeadMarker = new(1f, 0.3f, 0.2f, 1f);

    private readonly Image _crosshair;
    private readonly Image _gaugeBack;
    private readonly Image _gauge;
    private readonly Image _hitMarker;
    private readonly Image _vignette;
    private readonly Image _veil;
    private PlayerShooting _shooting = null!;
    private float _slow;
    private float _markerLeft;
    private float _shortLeft;
    private bool _markerHead;
    private bool _drawing;

    public AimOverlay(Image crosshair, Image gaugeBack, Image gauge, Image hitMarker, Image vignette, Image veil)
    {
        _crosshair = crosshair;
        _gaugeBack = gaugeBack;
        _gauge = gauge;
        _hitMarker = hitMarker;
        _vignette = vignette;
        _veil = veil;
    }

    /// <summary>The shooting whose draw the gauge shows. Set by the builder.</summary>
    public PlayerShooting? PlayerShooting { get; set; }

    /// <summary>Whether the level shows the aim point at all (a level file may leave it out); true by default.</summary>
    public bool ShowsCrosshair { get; set; } = true;

    /// <summary>The aim marker: the crosshair shows while it is active (the level hides it when it ends).</summary>
    public SceneObject? AimMarker { get; set; }

    /// <summary>How much of the slow-motion look is shown, 0 (none) to 1 (time at a fifth or slower).</summary>
    public float SlowMotionAmount => _slow;

    /// <summary>The vignette's opacity this frame.</summary>
    public float VignetteOpacity => _vignette.Enabled ? _vignette.Color.A : 0f;

    /// <summary>Whether the draw gauge is shown, and how full it is (0..1).</summary>
    public bool GaugeShown => _gauge.Enabled;

    public float GaugeFill => _gauge.FillAmount;

    /// <summary>True while a too-short draw leaves the gauge standing red.</summary>
    public bool ShowsShortDraw => _shortLeft > 0f;

    /// <summary>Whether the hit marker is shown, and whether for a head.</summary>
    public bool HitMarkerShown => _hitMarker.Enabled;

    public bool HitMarkerForHead => _markerHead;

    public Image Crosshair => _crosshair;

    /// <summary>Shows the hit marker at the aim point, red and larger for a head.</summary>
    public void ShowHitMarker(bool head)
    {
        _markerLeft = HitMarkerSeconds;
        _markerHead = head;
    }

    protected override void Awake()
    {
        _shooting = Require(PlayerShooting);
        Subscriptions.Add<Action<bool>>(h => _shooting.DrawingBowstring += h, h => _shooting.DrawingBowstring -= h, OnDrawing);
        SetShown(_hitMarker, false);
        SetShown(_gauge, false);
        SetShown(_gaugeBack, false);
        SetShown(_vignette, false);
        SetShown(_veil, false);
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        SetShown(_crosshair, ShowsCrosshair && (AimMarker == null || AimMarker.ActiveInHierarchy));
        UpdateSlowMotion(dt);
        UpdateGauge(dt);
        UpdateHitMarker(dt);
    }

    private void OnDrawing(bool drawing)
    {
        if (drawing)
        {
            _drawing = true;
            _shortLeft = 0f;
            return;
        }

        // The bow raises the end of a draw after its shot; the fill read last frame says whether it was full.
        if (_drawing && _gauge.FillAmount < 1f && _shooting.Weapon is Bow)
        {
            _shortLeft = ShortDrawSeconds;
        }

        _drawing = false;
    }

    private void UpdateSlowMotion(float dt)
    {
        // Normal play is 1, the draw's slow motion 0.2: the look follows where time is between the two.
        var target = Math.Clamp((1f - Time.TimeScale) / 0.8f, 0f, 1f);
        _slow += (target - _slow) * Math.Min(1f, dt * SlowEaseRate);
        if (MathF.Abs(target - _slow) < 0.002f)
        {
            _slow = target;
        }

        var shown = _slow > 0.001f;
        SetShown(_vignette, shown);
        SetShown(_veil, shown);
        if (shown)
        {
            _vignette.Color = new Color(0f, 0f, 0f, VignetteAlpha * _slow);
            _veil.Color = new Color(0.5f, 0.5f, 0.52f, VeilAlpha * _slow);
        }
    }

    private void UpdateGauge(float dt)
    {
        var fill = _shooting.Weapon is Bow bow && bow.FireRate > 0f ? Math.Clamp(bow.StretchedTime / bow.FireRate, 0f, 1f) : 0f;
        if (_shortLeft > 0f)
        {
            _shortLeft -= dt;
            SetShown(_gauge, true);
            SetShown(_gaugeBack, true);
            _gauge.Color = GaugeShort;
            return;
        }

        var shown = _drawing && _shooting.Weapon is Bow;
        SetShown(_gauge, shown);
        SetShown(_gaugeBack, shown);
        if (shown)
        {
            _gauge.FillAmount = fill;
            _gauge.Color = fill >= 1f ? GaugeFull : GaugeFilling;
        }
    }

    private void UpdateHitMarker(float dt)
    {
        var shown = _markerLeft > 0f;
        SetShown(_hitMarker, shown);
        if (!shown)
        {
            return;
        }

        _markerLeft -= dt;
        var age = 1f - (Math.Max(_markerLeft, 0f) / HitMarkerSeconds);
        var colour = _markerHead ? HeadMarker : BodyMarker;
        _hitMarker.Color = colour with { A = 1f - (age * age) };
        // A quick pop outwards, larger for a head.
        var size = (_markerHead ? 1.35f : 1f) * (1f + (0.25f * MathF.Sin(MathF.Min(age * 4f, 1f) * MathF.PI)));
        _hitMarker.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    private static void SetShown(Graphic graphic, bool shown)
    {
        if (graphic.Enabled != shown)
        {
            graphic.Enabled = shown;
        }
    }
}
