/*
 * The buttons change the sensitivity on the CameraController itself, and Update polls that value
 * for the label, so changes made elsewhere show up too.
 */
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace InputPlayer;

/// <summary>A small tuning panel: shows the aim sensitivity and steps it up and down by a tenth.</summary>
public sealed class DebugSensitivity : Component
{
    private float _offset = 0.1f;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Update that has a controller and a label
    /// writes the text.
    /// </summary>
    private float _shown = float.NaN;

    public CameraController? CameraController { get; set; }

    public Label? Ugui { get; set; }

    public Button? Plus { get; set; }

    public Button? Minus { get; set; }

    public float Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public void PlusSensitivity()
    {
        if (CameraController != null)
        {
            // Rounding to one decimal stops float error building up over many clicks, but swallows
            // small offsets: 2 + 0.04 goes back to 2.
            CameraController.Sensitivity = (float)Math.Round(CameraController.Sensitivity + _offset, 1, MidpointRounding.ToEven);
        }
    }

    public void MinusSensitivity()
    {
        if (CameraController != null)
        {
            var value = (float)Math.Round(CameraController.Sensitivity - _offset, 1, MidpointRounding.ToEven);
            // Stops at 0, since a negative sensitivity would turn the view the wrong way.
            CameraController.Sensitivity = value <= 0f ? 0f : value;
        }
    }

    protected override void Awake()
    {
        // Buttons must be assigned before Awake; one that is null here is not wired later.
        if (Plus != null)
        {
            Subscriptions.Listen(Plus.OnClick, PlusSensitivity);
        }

        if (Minus != null)
        {
            Subscriptions.Listen(Minus.OnClick, MinusSensitivity);
        }
    }

    protected override void Update()
    {
        if (CameraController == null || Ugui == null || CameraController.Sensitivity == _shown)
        {
            return;
        }

        // Only a change rebuilds the text, so the panel costs nothing while nobody touches it.
        _shown = CameraController.Sensitivity;
        Ugui.Text = "sensitivity - " + _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
