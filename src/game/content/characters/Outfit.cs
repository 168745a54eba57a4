using Fletch.Platform.Rendering;

namespace Content;

/// <summary>One look of a character: the palette skin it wears and the shape of its clothes, hair and hat.</summary>
public sealed record Outfit(string Name, Material Skin, OutfitShape Shape);
