using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using Level.Situations;
using Player;
using UI.Shop;
using Weapon;

namespace Fletch.Tests.Game.Level;

/// <summary>
/// A level cut down to what travel needs: the tick dispatcher, slow motion, the level controller, a player with a real
/// bow, straight paths of known length and stops that record their approach.
/// </summary>
internal sealed class PathStage : IDisposable
{
    public PathStage(params float[] pathLengths)
    {
        Host = new HeadlessHost();
        Scene.CreateObject("Updates").AddComponent<UpdateManager>();
        SlowMo = Scene.CreateObject("SlowMo").AddComponent<SlowMoSystem>();
        Scene.CreateObject("Level").AddComponent<LevelController>();

        var player = new SceneObject("Player");
        Player = player.AddComponent(new PlayerShooting { WeaponType = WeaponType.Bow });
        Player.Constructor(SlowMo);
        Scene.Add(player);
        Player.Init(BowType.Simple);
        Player.CanShoot();

        var paths = new List<SplinePathComponent>();
        var start = Vector3.Zero;
        foreach (var length in pathLengths)
        {
            var end = start + new Vector3(0f, 0f, -length);
            var path = Scene.CreateObject("Path").AddComponent(new SplinePathComponent { LocalPoints = [start, end] });
            paths.Add(path);
            start = end;
        }

        var controller = new SceneObject("Paths");
        Controller = controller.AddComponent(new PathsController { PlayerShooting = Player, Speed = 5f, Paths = paths });
        Scene.Add(controller);
        Controller.ArrivedToNextSituation += _ => Arrivals++;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Engine.Scenes.ActiveScene ?? Host.Engine.Scenes.PersistentScene;

    public SlowMoSystem SlowMo { get; }

    public PlayerShooting Player { get; }

    public PathsController Controller { get; }

    public int Arrivals { get; private set; }

    /// <summary>A stop whose centre is <paramref name="position"/>.</summary>
    public ProbeSituation Stop(Vector3 position)
    {
        var root = Scene.CreateObject("Stop");
        var stop = root.AddComponent<ProbeSituation>();
        root.AddChild("Centre").Transform.Position = position;
        stop.CenterPosition();
        return stop;
    }

    /// <summary>Real seconds from now until the next arrival.</summary>
    public float SecondsToArrival()
    {
        var before = Arrivals;
        var frames = Host.RunUntil(() => Arrivals > before || Controller.CanMove, maxFrames: 2000);
        return frames * Host.FrameDelta;
    }

    public void Dispose() => Host.Dispose();
}
