using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Weapon;

/// <summary>Dresses the first-person hands in the gloves of the selected bow.</summary>
public sealed class HandsView : Component
{
    public Renderer[] HandsRenderers { get; set; } = [];

    public PlayerHand[] PlayerHands { get; set; } = [];

    /// <summary>Applies the texture listed for <paramref name="bowType"/>; if several are listed the last wins.</summary>
    public void ActivateHands(BowType bowType)
    {
        for (var i = 0; i < PlayerHands.Length; i++)
        {
            if (PlayerHands[i].BowType == bowType)
            {
                SetHands(PlayerHands[i].Texture);
            }
        }
    }

    public void SetHands(TextureData texture)
    {
        for (var i = 0; i < HandsRenderers.Length; i++)
        {
            // Each hand renderer owns its material copies, so the shared skin materials are never repainted.
            var materials = HandsRenderers[i].Materials;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m] is { } material)
                {
                    material.MainTexture = texture;
                }
            }
        }
    }
}
