/*
 * Switches between the bow and crossbow rigs by toggling scene objects. Each activation sets both
 * rigs' objects, so calls may repeat or come in either order, and rig parts left null are skipped.
 */
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Weapon;

/// <summary>Which weapon and hands the player sees, and which bow skin.</summary>
public sealed class WeaponView : Component
{
    public SceneObject? BowHands { get; set; }

    public SceneObject? CrossbowHands { get; set; }

    public SceneObject? Crossbow { get; set; }

    public PlayerBow[] PlayerBows { get; set; } = [];

    public Renderer? BowstringCrossbow { get; set; }

    public Renderer? BowstringBow { get; set; }

    public HandsView? HandsView { get; set; }

    /// <summary>Shows the bow rig in the given skin; called at level start and on every shop selection.</summary>
    public void ActivateBow(BowType bowType)
    {
        BowHands?.SetActive(true);
        CrossbowHands?.SetActive(false);
        Crossbow?.SetActive(false);
        BowstringCrossbow?.SceneObject.SetActive(false);
        BowstringBow?.SceneObject.SetActive(true);
        HandsView?.ActivateHands(bowType);
        for (var i = 0; i < PlayerBows.Length; i++)
        {
            var bow = PlayerBows[i];
            var selected = bow.BowType == bowType;
            bow.Model.SetActive(selected);
            // The string borrows the selected model's materials so that it matches the skin; if no
            // entry matches or the model yields no renderer, it keeps those it had.
            if (selected && BowstringBow != null && bow.Model.GetComponent<Renderer>() is { } renderer)
            {
                BowstringBow.SharedMaterials = renderer.SharedMaterials;
            }
        }
    }

    public void ActivateCrossbow()
    {
        BowHands?.SetActive(false);
        CrossbowHands?.SetActive(true);
        Crossbow?.SetActive(true);
        BowstringCrossbow?.SceneObject.SetActive(true);
        // All skins are hidden, whichever was showing. The selection isn't stored here, so
        // returning to the bow needs ActivateBow with a type.
        for (var i = 0; i < PlayerBows.Length; i++)
        {
            PlayerBows[i].Model.SetActive(false);
        }

        BowstringBow?.SceneObject.SetActive(false);
    }
}
