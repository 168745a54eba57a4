using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Player;

/// <summary>
/// The fixed set of the player's arrows, handed out oldest first. The pool never grows: handing out an arrow that is still
/// flying or stuck somewhere pulls it back, so the set must cover the arrows nocked at once plus those meant to stay visible.
/// </summary>
public sealed class PollArrows : Component
{
    public Arrow[] Arrows { get; set; } = [];

    /// <summary>The arrow taken longest ago, reset and active; null when the pool is empty.</summary>
    public Arrow? GetArrow()
    {
        var arrows = Arrows;
        if (arrows.Length == 0)
        {
            return null;
        }

        var arrow = arrows[0];
        Array.Copy(arrows, 1, arrows, 0, arrows.Length - 1);
        arrows[^1] = arrow;
        arrow.ClearArrow();
        arrow.SceneObject.SetActive(true);
        return arrow;
    }

    protected override void Start()
    {
        // Every arrow still in the pool wakes and joins the physics world once, now, and is put away again: its set-up, its body
        // and its shapes are made behind the loading screen and kept, so its first flight in play makes nothing.
        var physics = PhysicsWorld.For(Engine);
        var woken = new bool[Arrows.Length];
        for (var i = 0; i < Arrows.Length; i++)
        {
            if (!Arrows[i].SceneObject.ActiveSelf)
            {
                Arrows[i].SceneObject.SetActive(true);
                woken[i] = true;
            }
        }

        physics.BuildPending();
        for (var i = 0; i < Arrows.Length; i++)
        {
            if (woken[i])
            {
                Arrows[i].SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Shows the skin of the given bow on every pooled arrow.</summary>
    public void SetArrowsView(BowType bowType)
    {
        for (var i = 0; i < Arrows.Length; i++)
        {
            Arrows[i].ArrowView?.SetArrow(bowType);
        }
    }
}
