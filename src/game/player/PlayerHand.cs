using Fletch.Platform.Rendering;
using UI.Shop;

namespace Weapon;

/// <summary>The hands' texture that goes with one bow skin.</summary>
public readonly record struct PlayerHand(BowType BowType, TextureData Texture);
