using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// The root of a screen-space UI tree (drawn over the 3D view; world-space canvases are not supported). The canvas fits its
/// <see cref="ReferenceResolution"/> to the screen and exposes the result as <see cref="ScaleFactor"/> (screen pixels per canvas
/// unit); its rectangle is the whole screen in canvas units, so anchored layouts work in portrait and landscape windows of any size.
/// It places its own transform at the screen's top-left with that scale, which makes world positions under any canvas screen pixels.
/// Canvases are drawn and hit-tested in <see cref="SortOrder"/> (higher on top; equal orders in the order they were enabled).
/// A canvas below another element is an independent canvas: drawn in its own sort order, not as part of its parent.
/// Its object and children should be on <see cref="Layers.UI"/>.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private float _match = 0.5f;
    private float _constantScale = 1f;
    private int _sortOrder;
    private RectTransform? _rect;
    private Vector2 _size;
    private float _scale = 1f;
    private int _seenScreenVersion = -1;
    private bool _settingsChanged = true;
    private int _screenWidth;
    private int _screenHeight;
    private float _bottomInset;

    /// <summary>The layout size the UI was designed for, in canvas units (1920 × 1080 by default; 1080 × 1920 for portrait).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Set(ref _referenceResolution, Vector2.Max(value, Vector2.One));
    }

    /// <summary>How the scale factor follows the screen size.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => Set(ref _scaleMode, value);
    }

    /// <summary>
    /// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>: 0 fits the reference width to the screen width, 1 the height,
    /// values between blend the two (geometrically). 0.5 by default.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => Set(ref _match, System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Screen pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set => Set(ref _constantScale, MathF.Max(1e-3f, value));
    }

    /// <summary>Drawing order between canvases: higher is drawn later (on top) and hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                UISystem?.CanvasOrderChanged();
            }
        }
    }

    /// <summary>
    /// Screen pixels at the bottom of the screen this canvas leaves free (an ad banner sits there): the canvas is scaled and
    /// laid out over the screen above them. 0 by default; negative values count as 0.
    /// </summary>
    public float BottomInset
    {
        get => _bottomInset;
        set => Set(ref _bottomInset, MathF.Max(0f, value));
    }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            RefreshPlacement();
            return _scale;
        }
    }

    /// <summary>The canvas's size in canvas units (the screen size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size => RefreshPlacement();

    /// <summary>The canvas's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.GetOrAdd(SceneObject);

    /// <summary>The UI system this canvas is registered with while enabled.</summary>
    public UISystem? UISystem { get; private set; }

    internal long Registration { get; set; }

    /// <summary>Computes the scale factor for a screen size with these settings.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _constantScale;
        }

        var logWidth = MathF.Log2(MathF.Max(1, screenWidth) / _referenceResolution.X);
        var logHeight = MathF.Log2(MathF.Max(1, screenHeight) / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }

    /// <inheritdoc />
    protected internal override void Awake() => RectTransform.CanvasOwner = this;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RectTransform.CanvasOwner = this;
        UISystem = UI.UISystem.For(Engine);
        UISystem.AddCanvas(this);
        _seenScreenVersion = -1;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem?.RemoveCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (RectTransform.CanvasOwner == this)
        {
            RectTransform.CanvasOwner = null;
        }
    }

    /// <summary>Recomputes the scale after a screen or settings change and keeps the transform at the screen's top-left; returns the size in canvas units.</summary>
    internal Vector2 RefreshPlacement()
    {
        var system = UISystem;
        var screenVersion = system?.ScreenVersion ?? 0;
        if (_settingsChanged || screenVersion != _seenScreenVersion)
        {
            _settingsChanged = false;
            _seenScreenVersion = screenVersion;
            _screenWidth = system?.ScreenWidth ?? UI.UISystem.DefaultScreenWidth;
            _screenHeight = system?.ScreenHeight ?? UI.UISystem.DefaultScreenHeight;
            _screenHeight = System.Math.Max(1, _screenHeight - (int)MathF.Round(_bottomInset));
            _scale = ComputeScaleFactor(_screenWidth, _screenHeight);
            _size = new Vector2(_screenWidth / _scale, _screenHeight / _scale);
        }

        PlaceTransform();
        return _size;
    }

    private void PlaceTransform()
    {
        var transform = Transform;
        var parent = transform.Parent;
        var wantedScale = new Vector3(_scale, _scale, 1f);
        if (parent == null)
        {
            if (transform.LocalPosition != Vector3.Zero)
            {
                transform.LocalPosition = Vector3.Zero;
            }

            if (transform.LocalScale != wantedScale)
            {
                transform.LocalScale = wantedScale;
            }

            if (transform.LocalRotation != Quaternion.Identity)
            {
                transform.LocalRotation = Quaternion.Identity;
            }

            return;
        }

        // Under a parent the canvas still sits at the screen origin at its own scale, whatever the parent does.
        var parentScale = parent.LossyScale;
        var local = new Vector3(_scale / Nonzero(parentScale.X), _scale / Nonzero(parentScale.Y), 1f);
        if (transform.LocalScale != local)
        {
            transform.LocalScale = local;
        }

        if (transform.Position.LengthSquared() > 1e-8f)
        {
            transform.Position = Vector3.Zero;
        }
    }

    private static float Nonzero(float value) => MathF.Abs(value) < 1e-6f ? 1e-6f : value;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _settingsChanged = true;
        }
    }
}
