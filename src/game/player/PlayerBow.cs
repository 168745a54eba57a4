using Fletch.Platform.Scene;
using UI.Shop;

namespace Weapon;

/// <summary>The model that shows one skin: a bow in the hands, or an arrow in the pool.</summary>
public readonly record struct PlayerBow(BowType BowType, SceneObject Model);
