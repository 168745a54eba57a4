using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

/// <summary>
/// Character skins as palette textures: every body mesh samples one texel per part (skin, shirt, trousers…), so a single
/// material per character recolours the whole body, which is how <see cref="CharacterLevel.CharacterView"/> dresses it.
/// Each look is an <see cref="Outfit"/>: a skin and the shape of what is worn (hats, hair, sleeves, shorts), so looks differ
/// in outline as well as in colour.
/// </summary>
public static class CharacterSkins
{
    /// <summary>Palette cell of bare skin.</summary>
    public const int SkinCell = 0;

    /// <summary>Palette cell of the shirt and sleeves.</summary>
    public const int ShirtCell = 1;

    /// <summary>Palette cell of the trousers.</summary>
    public const int TrousersCell = 2;

    /// <summary>Palette cell of the shoes.</summary>
    public const int ShoesCell = 3;

    /// <summary>Palette cell of the hair.</summary>
    public const int HairCell = 4;

    /// <summary>Palette cell of the belt and bandana.</summary>
    public const int AccentCell = 5;

    /// <summary>Palette cell of the hat or hood.</summary>
    public const int HatCell = 6;

    /// <summary>Palette cell of small details: pockets, collars, buckles, ties, stripes.</summary>
    public const int DetailCell = 7;

    private const int Cells = 8;

    // skin, shirt, trousers, shoes, hair, accent, hat, detail
    private static readonly Lazy<Outfit[]> EnemyOutfits = new(() => new[]
    {
        Wear("Enemy Thug", new Color(0.87f, 0.68f, 0.55f), new Color(0.13f, 0.13f, 0.15f), new Color(0.3f, 0.3f, 0.33f), new Color(0.08f, 0.08f, 0.08f), new Color(0.1f, 0.08f, 0.06f), new Color(0.8f, 0.12f, 0.1f), new Color(0.8f, 0.12f, 0.1f), new Color(0.75f, 0.7f, 0.6f),
            new OutfitShape { Headwear = Headwear.Bandana, Boots = true, Pockets = true }),
        Wear("Enemy Bandit", new Color(0.62f, 0.44f, 0.32f), new Color(0.72f, 0.14f, 0.12f), new Color(0.12f, 0.12f, 0.14f), new Color(0.25f, 0.15f, 0.08f), new Color(0.05f, 0.05f, 0.05f), new Color(0.1f, 0.1f, 0.1f), new Color(0.35f, 0.22f, 0.12f), new Color(0.85f, 0.75f, 0.3f),
            new OutfitShape { Headwear = Headwear.WideHat, Boots = true, Scarf = true }),
        Wear("Enemy Punk", new Color(0.93f, 0.76f, 0.64f), new Color(0.4f, 0.16f, 0.5f), new Color(0.2f, 0.3f, 0.55f), new Color(0.1f, 0.1f, 0.1f), new Color(0.3f, 0.85f, 0.3f), new Color(0.85f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.3f), new Color(0.8f, 0.8f, 0.85f),
            new OutfitShape { Headwear = Headwear.Mohawk, Collar = true }),
        Wear("Enemy Camo", new Color(0.45f, 0.31f, 0.22f), new Color(0.25f, 0.32f, 0.18f), new Color(0.5f, 0.45f, 0.3f), new Color(0.15f, 0.12f, 0.08f), new Color(0.12f, 0.12f, 0.12f), new Color(0.35f, 0.25f, 0.12f), new Color(0.3f, 0.36f, 0.2f), new Color(0.2f, 0.25f, 0.14f),
            new OutfitShape { Headwear = Headwear.Beanie, Boots = true, Pockets = true, CargoPockets = true }),
        Wear("Enemy Brute", new Color(0.78f, 0.58f, 0.45f), new Color(0.9f, 0.9f, 0.88f), new Color(0.22f, 0.28f, 0.4f), new Color(0.3f, 0.2f, 0.12f), new Color(0.3f, 0.2f, 0.12f), new Color(0.15f, 0.1f, 0.08f), new Color(0.3f, 0.2f, 0.12f), new Color(0.7f, 0.6f, 0.3f),
            new OutfitShape { Headwear = Headwear.Bald, Beard = true, BareArms = true, Boots = true }),
        Wear("Enemy Hood", new Color(0.9f, 0.72f, 0.6f), new Color(0.3f, 0.32f, 0.36f), new Color(0.1f, 0.1f, 0.12f), new Color(0.85f, 0.85f, 0.85f), new Color(0.2f, 0.15f, 0.1f), new Color(0.6f, 0.6f, 0.62f), new Color(0.3f, 0.32f, 0.36f), new Color(0.8f, 0.8f, 0.8f),
            new OutfitShape { Headwear = Headwear.Hood, Pockets = true }),
        Wear("Enemy Tracksuit", new Color(0.7f, 0.5f, 0.38f), new Color(0.15f, 0.3f, 0.75f), new Color(0.15f, 0.3f, 0.75f), new Color(0.95f, 0.95f, 0.95f), new Color(0.12f, 0.08f, 0.05f), new Color(0.95f, 0.95f, 0.95f), new Color(0.1f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f),
            new OutfitShape { Headwear = Headwear.Cap, Stripes = true }),
        Wear("Enemy Outlaw", new Color(0.82f, 0.62f, 0.48f), new Color(0.85f, 0.8f, 0.68f), new Color(0.3f, 0.22f, 0.15f), new Color(0.12f, 0.08f, 0.05f), new Color(0.15f, 0.1f, 0.06f), new Color(0.55f, 0.1f, 0.12f), new Color(0.55f, 0.1f, 0.12f), new Color(0.35f, 0.25f, 0.15f),
            new OutfitShape { Headwear = Headwear.Ponytail, Vest = true, Boots = true, Beard = true }),
    });

    private static readonly Lazy<Outfit[]> ResidentOutfits = new(() => new[]
    {
        Wear("Resident Office", new Color(0.93f, 0.77f, 0.65f), new Color(0.95f, 0.95f, 0.97f), new Color(0.15f, 0.2f, 0.38f), new Color(0.3f, 0.18f, 0.1f), new Color(0.4f, 0.25f, 0.12f), new Color(0.2f, 0.15f, 0.1f), new Color(0.4f, 0.25f, 0.12f), new Color(0.2f, 0.45f, 0.85f),
            new OutfitShape { Headwear = Headwear.ShortHair, Tie = true, Collar = true }),
        Wear("Resident Casual", new Color(0.87f, 0.68f, 0.55f), new Color(1f, 0.8f, 0.2f), new Color(0.25f, 0.42f, 0.7f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.82f, 0.45f), new Color(0.4f, 0.25f, 0.1f), new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.35f, 0.6f),
            new OutfitShape { Headwear = Headwear.Cap, Pockets = true }),
        Wear("Resident Sporty", new Color(0.55f, 0.38f, 0.27f), new Color(0.3f, 0.7f, 0.95f), new Color(0.4f, 0.4f, 0.45f), new Color(0.95f, 0.3f, 0.25f), new Color(0.1f, 0.07f, 0.05f), new Color(1f, 1f, 1f), new Color(1f, 1f, 1f), new Color(1f, 1f, 1f),
            new OutfitShape { Headwear = Headwear.Headband, Shorts = true, BareArms = true, Stripes = true }),
        Wear("Resident Summer", new Color(0.96f, 0.8f, 0.7f), new Color(0.98f, 0.5f, 0.65f), new Color(0.95f, 0.93f, 0.85f), new Color(0.75f, 0.55f, 0.3f), new Color(0.55f, 0.2f, 0.1f), new Color(0.3f, 0.75f, 0.55f), new Color(0.95f, 0.88f, 0.6f), new Color(0.3f, 0.75f, 0.55f),
            new OutfitShape { Headwear = Headwear.SunHat, Skirt = true, BareArms = true }),
        Wear("Resident Elder", new Color(0.9f, 0.74f, 0.64f), new Color(0.55f, 0.35f, 0.3f), new Color(0.45f, 0.42f, 0.38f), new Color(0.25f, 0.18f, 0.12f), new Color(0.85f, 0.85f, 0.85f), new Color(0.3f, 0.2f, 0.15f), new Color(0.85f, 0.85f, 0.85f), new Color(0.8f, 0.7f, 0.5f),
            new OutfitShape { Headwear = Headwear.BaldRing, Beard = true, Pockets = true, Collar = true }),
        Wear("Resident Farmer", new Color(0.8f, 0.6f, 0.45f), new Color(0.8f, 0.25f, 0.2f), new Color(0.25f, 0.38f, 0.6f), new Color(0.35f, 0.25f, 0.15f), new Color(0.45f, 0.3f, 0.15f), new Color(0.25f, 0.38f, 0.6f), new Color(0.9f, 0.8f, 0.45f), new Color(0.25f, 0.38f, 0.6f),
            new OutfitShape { Headwear = Headwear.StrawHat, Straps = true, Boots = true }),
    });

    /// <summary>The enemy looks (thug, bandit, punk, camo, brute, hood, tracksuit, outlaw): skins and shapes, shared.</summary>
    public static IReadOnlyList<Outfit> EnemyLooks => EnemyOutfits.Value;

    /// <summary>The resident looks (office, casual, sporty, summer, elder, farmer).</summary>
    public static IReadOnlyList<Outfit> ResidentLooks => ResidentOutfits.Value;

    /// <summary>The enemy skins, in look order. A new array each call, sharing the materials.</summary>
    public static Material[] Enemies() => Array.ConvertAll(EnemyOutfits.Value, o => o.Skin);

    /// <summary>The resident skins, in look order. A new array each call, sharing the materials.</summary>
    public static Material[] Residents() => Array.ConvertAll(ResidentOutfits.Value, o => o.Skin);

    /// <summary>The texture coordinate of a palette cell.</summary>
    public static System.Numerics.Vector2 Uv(int cell) => new((cell + 0.5f) / Cells, 0.5f);

    private static Outfit Wear(string name, Color skin, Color shirt, Color trousers, Color shoes, Color hair, Color accent, Color hat, Color detail, OutfitShape shape) =>
        new(name, Skin(name, skin, shirt, trousers, shoes, hair, accent, hat, detail), shape);

    private static Material Skin(string name, Color skin, Color shirt, Color trousers, Color shoes, Color hair, Color accent, Color hat, Color detail)
    {
        var palette = new TextureData(Cells, 1, name) { Filter = TextureFilter.Point };
        palette.Fill(new Color(1f, 1f, 1f));
        palette.SetPixel(SkinCell, 0, skin);
        palette.SetPixel(ShirtCell, 0, shirt);
        palette.SetPixel(TrousersCell, 0, trousers);
        palette.SetPixel(ShoesCell, 0, shoes);
        palette.SetPixel(HairCell, 0, hair);
        palette.SetPixel(AccentCell, 0, accent);
        palette.SetPixel(HatCell, 0, hat);
        palette.SetPixel(DetailCell, 0, detail);
        return new Material(name) { MainTexture = palette, SpecularPower = 12f };
    }
}
