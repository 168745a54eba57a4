using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Player;
using UI.Shop;

namespace Fletch.Sandbox;

/// <summary>Walks the route scene's player from stop to stop by itself, pausing at each one as a resolved situation would.</summary>
public sealed class RouteTour : Component
{
    /// <summary>Real seconds spent at each stop before the next leg.</summary>
    public const float PauseAtStop = 1.5f;

    private readonly Action _moveNext;
    private int _next;

    public PlayerShooting? Shooting { get; set; }

    public List<SplinePathComponent> Paths { get; set; } = new();

    public RouteStop[] Stops { get; set; } = [];

    public RouteTour() => _moveNext = MoveNext;

    public PathsController? Controller { get; private set; }

    protected override void Start()
    {
        if (Shooting == null)
        {
            return;
        }

        Shooting.Init(BowType.Simple);
        Shooting.CanShoot();
        // The travel subscribes to the weapon when it is created, so it comes after the weapon exists.
        var paths = new SceneObject("PathsController");
        Controller = paths.AddComponent(new PathsController { PlayerShooting = Shooting, Paths = Paths });
        SceneObject.Scene!.Add(paths);
        var controller = Controller;
        Subscriptions.Add(h => controller.ArrivedToNextSituation += h, h => controller.ArrivedToNextSituation -= h, OnArrived);
        Tweens.DelayedCall(0.5f, _moveNext);
    }

    private void OnArrived(IPathTravel travel) => Tweens.DelayedCall(PauseAtStop, _moveNext);

    private void MoveNext()
    {
        if (Controller != null && _next < Stops.Length)
        {
            Controller.MoveToNextPosition(Stops[_next++]);
        }
    }
}
