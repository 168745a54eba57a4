using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Weapon;

/// <summary>Dresses the first-person hands in the gloves of the selected bow.</summary>
public sealed class HandsView : Component
{
    private Material?[][]? _owned;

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
        var owned = OwnMaterials();
        for (var i = 0; i < owned.Length; i++)
        {
            for (var m = 0; m < owned[i].Length; m++)
            {
                if (owned[i][m] is { } material)
                {
                    material.MainTexture = texture;
                }
            }
        }
    }

    // Each hand renderer owns its material copies, so the shared skin materials are never repainted. They are taken once, at
    // load: asking a renderer for them copies its list, and the gloves change on the frame a bow is bought or handed over.
    protected override void Awake() => OwnMaterials();

    private Material?[][] OwnMaterials()
    {
        if (_owned == null || _owned.Length != HandsRenderers.Length)
        {
            _owned = new Material?[HandsRenderers.Length][];
            for (var i = 0; i < HandsRenderers.Length; i++)
            {
                _owned[i] = HandsRenderers[i].Materials;
            }
        }

        return _owned;
    }
}
