/*
 * Supplies the fakes and the stage with which the sequencer is tested apart from real enemies and
 * real travel. A test resolves or fails a HandSituation, the sequencer answers by calling
 * MoveToNextPosition on FakePathTravel, and the test ends that leg with Arrive, which leads to
 * StartSituation on the next stop. Calls are recorded in lists and counters, so a test can check
 * both that something happened and that it happened once.
 */
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

/// <summary>A situation resolved and failed by hand, counting the calls the sequencer makes into it.</summary>
internal sealed class HandSituation : Situation
{
    public int Begun { get; private set; }

    public int Arrivals { get; private set; }

    /// <summary>
    /// Leaves out the base call, so beginning the first stop does nothing but count.
    /// </summary>
    public override void FirstSituation() => Begun++;

    public override void StartSituation(IPathTravel pathsController)
    {
        // The base call may report a resolution straight away when the stop was cleared earlier,
        // so the arrival is counted before it.
        Arrivals++;
        base.StartSituation(pathsController);
    }

    public void Resolve() => SituationResolvedInvoke();

    public void Fail() => SituationHasFailedInvoke();
}

/// <summary>A path travel whose legs end only when the test says so.</summary>
internal sealed class FakePathTravel : IPathTravel
{
    /// <summary>
    /// The event is written out over this field so that Listeners can count the subscribers; the
    /// field is null when there are none.
    /// </summary>
    private Action<IPathTravel>? _arrived;

    public event Action<IPathTravel>? ArrivedToNextSituation
    {
        add => _arrived += value;
        remove => _arrived -= value;
    }

    public List<Situation> Moves { get; } = new();

    public int Listeners => _arrived?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Records the request and nothing more: the leg stays open until Arrive is called.
    /// </summary>
    public void MoveToNextPosition(Situation situation) => Moves.Add(situation);

    public void Arrive() => _arrived?.Invoke(this);
}

internal sealed class FakeLevelOutcome : ILevelOutcome
{
    public List<LossType> Losses { get; } = new();

    public void GameOverInvoke(LossType lossType) => Losses.Add(lossType);
}

/// <summary>A route of hand-driven situations behind one sequencer.</summary>
internal sealed class RouteStage : IDisposable
{
    private readonly bool _ownsHost;

    /// <summary>
    /// Hand-driven stops take indices 0 to count - 1 and the extra ones follow, so with a count of
    /// 1 the first extra situation is stop 1. A host passed in must already hold those extra
    /// situations.
    /// </summary>
    public RouteStage(int count, HeadlessHost? host = null, params Situation[] extra)
    {
        _ownsHost = host == null;
        Host = host ?? new HeadlessHost();
        var stops = new List<Situation>();
        for (var i = 0; i < count; i++)
        {
            stops.Add(Host.Engine.CreateObject($"Stop {i}").AddComponent<HandSituation>());
        }

        stops.AddRange(extra);
        Stops = stops.ToArray();
        var root = new SceneObject("Situations");
        Sequencer = root.AddComponent(new SystemSituations { Situations = Stops, PathsController = Paths, LevelController = Outcome });
        Sequencer.SituationsHaveBeenCompleted += () => Completions++;
        Scene.Add(root);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Falls back to the persistent scene when no scene is active, as a host may have none loaded.
    /// </summary>
    public Scene Scene => Host.Engine.Scenes.ActiveScene ?? Host.Engine.Scenes.PersistentScene;

    public Situation[] Stops { get; }

    /// <summary>
    /// Valid for the hand-driven stops only; the cast throws for an index that belongs to an extra
    /// situation.
    /// </summary>
    public HandSituation Hand(int index) => (HandSituation)Stops[index];

    public FakePathTravel Paths { get; } = new();

    public FakeLevelOutcome Outcome { get; } = new();

    public SystemSituations Sequencer { get; }

    public int Completions { get; private set; }

    /// <summary>Disposes the host when this stage made it; a host handed in stays its caller's.</summary>
    public void Dispose()
    {
        if (_ownsHost)
        {
            Host.Dispose();
        }
    }
}
