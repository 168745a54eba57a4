using Fletch.Platform.Animation;
using Fletch.Platform.Scene;
using Player;

namespace Weapon;

/// <summary>
/// Plays the draw while the string is pulled. The draw clip lasts one second; its speed makes it last exactly the weapon's
/// fire rate of real time, slow motion included, so the string is fully drawn just when a release would fire.
/// </summary>
public sealed class BowAnimation : Component
{
    public const string DrawingBowstringParameter = "DrawingBowstring";

    private static readonly int DrawingBowstringId = Animator.StringToHash(DrawingBowstringParameter);

    public PlayerShooting? PlayerShooting { get; set; }

    public Animator? Animator { get; set; }

    public void DrawingBowstring(bool isDrawing)
    {
        Animator?.SetBool(DrawingBowstringId, isDrawing);
        ChangeSpeedAnimation();
    }

    public void ChangeSpeedAnimation()
    {
        var weapon = PlayerShooting?.Weapon;
        if (Animator != null && weapon != null)
        {
            Animator.Speed = 1f / weapon.FireRate / Time.TimeScale;
        }
    }

    protected override void Awake()
    {
        if (PlayerShooting is { } shooting)
        {
            Subscriptions.Add(h => shooting.DrawingBowstring += h, h => shooting.DrawingBowstring -= h, DrawingBowstring);
        }
    }

}
