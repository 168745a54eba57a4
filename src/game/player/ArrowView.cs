using Fletch.Platform.Scene;
using UI.Shop;
using Weapon;

namespace Player;

/// <summary>Shows the arrow model that matches the selected bow.</summary>
public sealed class ArrowView : Component
{
    public PlayerBow[] ArrowType { get; set; } = [];

    public void SetArrow(BowType bowType)
    {
        for (var i = 0; i < ArrowType.Length; i++)
        {
            ArrowType[i].Model.SetActive(ArrowType[i].BowType == bowType);
        }
    }
}
