/*
 * Maps a bow skin to fixed colours through one switch, whose last arm catches every value without
 * an arm of its own. `BowModels` reads a palette when it first makes a skin's materials and when
 * it paints an arrow mesh, then caches the results, so colours edited here reach a skin only when
 * those are built. The Rainbow arm keeps its limbs white because the hues come from vertex colours
 * painted on the mesh.
 */
using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Math;
using UI.Shop;

namespace Content;

/// <summary>The colour scheme of one bow skin: limbs, grip and tips, string, and the arrows that go with it.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "String is the bowstring's colour, not a type name.")]
public readonly record struct BowPalette(Color Limbs, Color Accent, Color String, Color Fletching, bool Rainbow = false)
{
    /// <summary>The palette of a skin; <see cref="BowType.None"/> gets the plain one.</summary>
    public static BowPalette For(BowType type) => type switch
    {
        BowType.Blue => new(Hex(0x2F6FE0), Hex(0xF2C14E), Hex(0xEDEDED), Hex(0x2F6FE0)),
        BowType.Green => new(Hex(0x3FAE49), Hex(0x20502A), Hex(0xF0F0E0), Hex(0x7FD36A)),
        BowType.Grey => new(Hex(0x7C828C), Hex(0x2D3038), Hex(0xD8D8D8), Hex(0x9AA0AA)),
        BowType.Red => new(Hex(0xD63A2F), Hex(0x2A1A16), Hex(0xF5E6D0), Hex(0xF06A4A)),
        BowType.Turquoise => new(Hex(0x2EC4B6), Hex(0xF7F3E3), Hex(0xFFFFFF), Hex(0x8CE3D8)),
        BowType.Yellow => new(Hex(0xF2C12E), Hex(0x5A3A12), Hex(0xFFF6D8), Hex(0xFFE27A)),
        BowType.Brown => new(Hex(0x6B4226), Hex(0xC49A6C), Hex(0xEADBC8), Hex(0xA8764A)),
        BowType.Orange => new(Hex(0xF28C28), Hex(0x3A2A20), Hex(0xFFEBD2), Hex(0xFFB463)),
        BowType.Rainbow => new(Color.White, Hex(0x30303A), Hex(0xFFFFFF), Hex(0xFF5FA2), Rainbow: true),
        BowType.Violet => new(Hex(0x8A4FD8), Hex(0xF0D060), Hex(0xF3E9FF), Hex(0xB98BF0)),
        BowType.White => new(Hex(0xF4F4F0), Hex(0xC8A24A), Hex(0xFFFFFF), Hex(0xE8E8E8)),
        _ => new(Hex(0xA8743F), Hex(0x4A2E1A), Hex(0xEDE3D0), Hex(0xE8E0D0)),
    };

    /// <summary>
    /// Splits 0xRRGGBB into bytes; each cast keeps just the low eight bits, so 0x2F6FE0 gives 0x2F,
    /// 0x6F and 0xE0 (47, 111, 224). Anything above the low 24 bits is dropped.
    /// </summary>
    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
