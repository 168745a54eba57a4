/*
 * Builds the object tree of the pause screen and leaves it hidden. One dimming panel holds two
 * overlapping cards, the main one with four buttons and the settings one with rows of sliders and
 * toggles. The row helpers create each control and return it, and the builder then hands the
 * panel, cards and controls to the `PauseMenu` component on the root through `Setup`. Nothing here
 * reacts to input or reads saved settings; only the layout, the slider ranges and the first
 * visibility are decided here.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using UI;

namespace Content;

/// <summary>
/// The pause screen and its settings card, in the look of the final screens: a dimmed level behind a cream card with a ribbon
/// title and chunky buttons. Sized to fit the 1080-unit-high canvas of a landscape window as well as an upright phone.
/// </summary>
public static class PauseTemplates
{
    /// <summary>Above the HUD and the final screens, below the frame-rate overlay.</summary>
    public const int PauseSortOrder = 30;

    /// <summary>
    /// Both the height of a settings row and the step from one row to the next, so changing it
    /// moves the whole list.
    /// </summary>
    private const float RowHeight = 84f;

    /// <summary>
    /// Passes the builder itself, not a finished tree, so the building is left to the template.
    /// </summary>
    public static Template PauseMenu() => new("PauseMenu", BuildPauseMenu);

    private static SceneObject BuildPauseMenu()
    {
        var root = ScreenKit.CanvasRoot("PauseMenu", PauseSortOrder);
        var panel = UIFactory.CreatePanel(root.Transform, "Panel", ScreenArt.Dim);

        var main = ScreenKit.Card(panel.Transform, "Pause Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(760f, 820f));
        // The negative offset lifts the ribbon across the card's top edge; as a child of the card
        // it is shown and hidden with it.
        var ribbon = ScreenKit.Rounded(main.Transform, "Ribbon", ScreenArt.Blue, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(600f, 140f));
        ScreenKit.Text(ribbon.Transform, "Title", "PAUSED", 80f, Color.White);
        // Each button's offset is the one before plus that button's height and 30: 140 + 140 + 30
        // = 310, then 460 and 610. A new height means moving the buttons below it.
        var resume = ScreenKit.Button(main.Transform, "Resume Button", "RESUME", ScreenArt.Green, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 140f),
            out _, fontSize: 72f);
        var restart = ScreenKit.Button(main.Transform, "Restart Button", "RESTART LEVEL", ScreenArt.Orange, new Vector2(0.5f, 0f), new Vector2(0f, 310f),
            new Vector2(560f, 120f), out _, fontSize: 56f);
        var settings = ScreenKit.Button(main.Transform, "Settings Button", "SETTINGS", ScreenArt.Blue, new Vector2(0.5f, 0f), new Vector2(0f, 460f),
            new Vector2(560f, 120f), out _, fontSize: 56f);
        var quit = ScreenKit.Button(main.Transform, "Quit Button", "QUIT", ScreenArt.Pink, new Vector2(0.5f, 0f), new Vector2(0f, 610f), new Vector2(560f, 120f),
            out _, fontSize: 56f);

        var card = ScreenKit.Card(panel.Transform, "Settings Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(940f, 920f));
        var title = ScreenKit.Rounded(card.Transform, "Ribbon", ScreenArt.Blue, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(600f, 140f));
        ScreenKit.Text(title.Transform, "Title", "SETTINGS", 76f, Color.White);
        var top = 90f;
        var master = SliderRow(card, "Master Volume", "MASTER VOLUME", top, 0f, 1f, out var masterValue);
        var effects = SliderRow(card, "Effects Volume", "EFFECTS", top + RowHeight, 0f, 1f, out var effectsValue);
        var ambience = SliderRow(card, "Ambience Volume", "AMBIENCE", top + (2f * RowHeight), 0f, 1f, out var ambienceValue);
        // The range comes from the settings' own limits, so the slider cannot offer a value
        // outside them.
        var sensitivity = SliderRow(card, "Aim Sensitivity", "AIM SENSITIVITY", top + (3f * RowHeight), Data.GameSettings.MinSensitivity,
            Data.GameSettings.MaxSensitivity, out var sensitivityValue);
        // Four slider rows from 90 end at 426, and a gap of 14 puts the toggles at 440.
        var toggleTop = top + (4f * RowHeight) + 14f;
        var invert = ToggleRow(card, "Invert Aim", "INVERT VERTICAL AIM", toggleTop);
        var fullScreen = ToggleRow(card, "Full Screen", "FULL SCREEN", toggleTop + RowHeight);
        var fps = ToggleRow(card, "Frame Rate", "SHOW FRAME RATE", toggleTop + (2f * RowHeight));
        // Anchored to the card's bottom, so it does not move when rows are added; more rows need a
        // taller card.
        var back = ScreenKit.Button(card.Transform, "Back Button", "BACK", ScreenArt.Green, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 110f),
            out _, fontSize: 60f);

        // `new PauseMenu()` makes the component, not the template from the method of the same
        // name. It sits on the root, which stays active while the panel is hidden.
        var menu = root.AddComponent(new PauseMenu());
        // Sliders and value labels go in the same order, so index 3 is the aim sensitivity in both
        // arrays; a new slider needs its label at the matching index.
        menu.Setup(panel.SceneObject, main.SceneObject, card.SceneObject, resume, restart, settings, quit, back,
            new[] { master, effects, ambience, sensitivity }, new[] { invert, fullScreen, fps }, new[] { masterValue, effectsValue, ambienceValue, sensitivityValue });
        // Turned off separately from the panel, so that showing the panel brings up the main card
        // alone.
        card.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Caption, bar and value take 380 + 300 + 100 of the row's 820 units, so widening one leaves
    /// less for the gaps. The value label starts empty and goes out through `value`, for the menu
    /// to fill.
    /// </summary>
    private static Slider SliderRow(RectTransform card, string name, string caption, float top, float min, float max, out Label value)
    {
        var row = ScreenKit.Element(card.Transform, name, new Vector2(0.5f, 0f), new Vector2(0f, top + (RowHeight * 0.5f)), new Vector2(820f, RowHeight));
        var label = ScreenKit.Text(row.Transform, "Caption", caption, 40f, ScreenArt.Ink, shadow: false, alignment: TextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(380f, RowHeight));

        var slider = UIFactory.CreateSlider(row.Transform, "Slider", new Vector2(300f, 44f), min, max, max);
        slider.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-128f, 0f), new Vector2(300f, 44f));
        // Relies on the factory putting an `Image` on the bar, the fill and the handle; without
        // one, the styling would fail on null.
        Round(slider.SceneObject.GetComponent<Image>()!, ScreenArt.Shade(ScreenArt.Card, 0.8f));
        Round(slider.FillRect!.SceneObject.GetComponent<Image>()!, ScreenArt.Orange);
        var handle = slider.HandleRect!.SceneObject.GetComponent<Image>()!;
        handle.Sprite = ScreenArt.Disc;
        handle.Color = Color.White;
        // The handle's area spans the bar's height, so this makes it a 58-unit disc.
        slider.HandleRect.SizeDelta = new Vector2(58f, 14f);
        // A 36-unit disc in the middle of the 58-unit handle (bar height 44 plus 14) leaves a
        // white ring 11 units wide. As the handle's child it moves along with it.
        ScreenKit.Picture(handle.Transform, "Rim", ScreenArt.Disc, new Vector2(0.5f), Vector2.Zero, new Vector2(36f, 36f), ScreenArt.Shade(ScreenArt.Orange));

        value = ScreenKit.Text(row.Transform, "Value", string.Empty, 36f, ScreenArt.Ink, shadow: false, alignment: TextAnchor.MiddleRight);
        value.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, RowHeight));
        return slider;
    }

    /// <summary>
    /// The toggle sits on a clear image stretched over the row, so the caption belongs to its
    /// target as much as the box does. The box and tick are only its visuals, and no starting state
    /// is set here.
    /// </summary>
    private static Toggle ToggleRow(RectTransform card, string name, string caption, float top)
    {
        var row = ScreenKit.Element(card.Transform, name, new Vector2(0.5f, 0f), new Vector2(0f, top + (RowHeight * 0.5f)), new Vector2(820f, RowHeight));
        var hit = UIFactory.CreateImage(row.Transform, "Hit Area", Color.Clear, new Vector2(820f, RowHeight));
        hit.RectTransform.Stretch();
        var box = ScreenKit.Rounded(hit.Transform, "Box", ScreenArt.Shade(ScreenArt.Card, 0.8f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(72f, 72f));
        var tick = ScreenKit.Picture(box.Transform, "Tick", ScreenArt.Tick, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f), ScreenArt.Green);
        var label = ScreenKit.Text(hit.Transform, "Caption", caption, 40f, ScreenArt.Ink, shadow: false, alignment: TextAnchor.MiddleLeft);
        label.RectTransform.Stretch();
        return hit.SceneObject.AddComponent(new Toggle { TargetGraphic = box, Checkmark = tick });
    }

    /// <summary>
    /// Slicing keeps the sprite's corners in shape when the image is stretched, as on the long,
    /// thin slider bar.
    /// </summary>
    private static void Round(Image image, Color color)
    {
        image.Sprite = ScreenArt.Rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
    }
}
