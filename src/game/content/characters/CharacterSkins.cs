using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

/// <summary>
/// Character skins as palette textures: every body mesh samples one texel per part (skin, shirt, trousers…), so a single
/// material per character recolours the whole body, which is how <see cref="CharacterLevel.CharacterView"/> dresses it.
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

    private const int Cells = 8;

    private static readonly Lazy<Material[]> EnemySkins = new(() => new[]
    {
        Skin("Enemy Thug", new Color(0.87f, 0.68f, 0.55f), new Color(0.13f, 0.13f, 0.15f), new Color(0.3f, 0.3f, 0.33f), new Color(0.08f, 0.08f, 0.08f), new Color(0.1f, 0.08f, 0.06f), new Color(0.8f, 0.12f, 0.1f)),
        Skin("Enemy Bandit", new Color(0.62f, 0.44f, 0.32f), new Color(0.72f, 0.14f, 0.12f), new Color(0.12f, 0.12f, 0.14f), new Color(0.25f, 0.15f, 0.08f), new Color(0.05f, 0.05f, 0.05f), new Color(0.1f, 0.1f, 0.1f)),
        Skin("Enemy Punk", new Color(0.93f, 0.76f, 0.64f), new Color(0.4f, 0.16f, 0.5f), new Color(0.2f, 0.3f, 0.55f), new Color(0.1f, 0.1f, 0.1f), new Color(0.3f, 0.85f, 0.3f), new Color(0.85f, 0.85f, 0.2f)),
        Skin("Enemy Camo", new Color(0.45f, 0.31f, 0.22f), new Color(0.25f, 0.32f, 0.18f), new Color(0.5f, 0.45f, 0.3f), new Color(0.15f, 0.12f, 0.08f), new Color(0.12f, 0.12f, 0.12f), new Color(0.35f, 0.25f, 0.12f)),
    });

    private static readonly Lazy<Material[]> ResidentSkins = new(() => new[]
    {
        Skin("Resident Office", new Color(0.93f, 0.77f, 0.65f), new Color(0.95f, 0.95f, 0.97f), new Color(0.15f, 0.2f, 0.38f), new Color(0.3f, 0.18f, 0.1f), new Color(0.4f, 0.25f, 0.12f), new Color(0.2f, 0.45f, 0.85f)),
        Skin("Resident Casual", new Color(0.87f, 0.68f, 0.55f), new Color(1f, 0.8f, 0.2f), new Color(0.25f, 0.42f, 0.7f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.82f, 0.45f), new Color(0.4f, 0.25f, 0.1f)),
        Skin("Resident Sporty", new Color(0.55f, 0.38f, 0.27f), new Color(0.3f, 0.7f, 0.95f), new Color(0.4f, 0.4f, 0.45f), new Color(0.95f, 0.3f, 0.25f), new Color(0.1f, 0.07f, 0.05f), new Color(1f, 1f, 1f)),
        Skin("Resident Summer", new Color(0.96f, 0.8f, 0.7f), new Color(0.98f, 0.5f, 0.65f), new Color(0.95f, 0.93f, 0.85f), new Color(0.75f, 0.55f, 0.3f), new Color(0.55f, 0.2f, 0.1f), new Color(0.3f, 0.75f, 0.55f)),
    });

    /// <summary>The enemy looks: thug, bandit, punk, camo. A new array each call, sharing the materials.</summary>
    public static Material[] Enemies() => (Material[])EnemySkins.Value.Clone();

    /// <summary>The resident looks: office, casual, sporty, summer. A new array each call, sharing the materials.</summary>
    public static Material[] Residents() => (Material[])ResidentSkins.Value.Clone();

    /// <summary>The texture coordinate of a palette cell.</summary>
    public static System.Numerics.Vector2 Uv(int cell) => new((cell + 0.5f) / Cells, 0.5f);

    private static Material Skin(string name, Color skin, Color shirt, Color trousers, Color shoes, Color hair, Color accent)
    {
        var palette = new TextureData(Cells, 1, name) { Filter = TextureFilter.Point };
        palette.Fill(new Color(1f, 1f, 1f));
        palette.SetPixel(SkinCell, 0, skin);
        palette.SetPixel(ShirtCell, 0, shirt);
        palette.SetPixel(TrousersCell, 0, trousers);
        palette.SetPixel(ShoesCell, 0, shoes);
        palette.SetPixel(HairCell, 0, hair);
        palette.SetPixel(AccentCell, 0, accent);
        return new Material(name) { MainTexture = palette, SpecularPower = 12f };
    }
}
