using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Level.Situations;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// What the built-in player keeps an eye on in one level: the thrown things flying at the player, the enemies walking at it,
/// and the enemies of each stop. The scene is scanned at a low rate into lists kept for the whole level, so watching
/// allocates nothing once the level has been entered.
/// </summary>
internal sealed class ThreatWatch
{
    // Real seconds between scans: a rock covers half a metre meanwhile, well inside what the aim corrects each frame.
    private const double ScanInterval = 0.1;

    // A throw aimed at a point this close to the player still reaches the death trigger (its half-width is 1.8 m).
    private const float ThrowReach = 3f;

    // Metres the horizontal distance to the player must shrink between two scans for a walker to count as coming closer.
    private const float ApproachMargin = 0.02f;

    // Enemies one explosive must reach for it to be the better shot: one arrow drops one enemy anyway.
    private const int BlastWorthIt = 2;

    // A character's middle stands this high above its feet; the blast finds it when any part is within reach.
    private static readonly Vector3 BodyMiddle = new(0f, 1f, 0f);
    private const float BodyReach = 0.4f;

    private readonly List<Projectile> _projectiles = new(8);
    private readonly List<Level.Tnt> _explosives = new(8);
    private readonly List<Enemy> _enemies = new(32);
    private Vector3[] _lastPositions = [];
    private Vector3[] _velocities = [];
    private bool[] _attacking = [];
    // The loop each patroller walks, by place in the list of enemies; null for everyone else.
    private Transform[]?[] _loops = [];
    // Each stop's enemies, as places in the level's list of enemies (where their motion is kept).
    private int[][] _stops = [];
    private Situation[] _situations = [];
    private Scene? _scene;
    private double _nextScan;
    private double _lastScanGameTime;

    /// <summary>Forgets the last level and takes in <paramref name="scene"/>: its enemies and the enemies of each of its stops.</summary>
    public void Enter(Scene? scene, SystemSituations? situations)
    {
        _scene = scene;
        _projectiles.Clear();
        _enemies.Clear();
        _explosives.Clear();
        // Only explosives are ever worth an arrow of their own; breakables, boxes and glass are left alone.
        scene?.FindObjectsOfType(_explosives, includeInactive: true);
        _nextScan = double.NegativeInfinity;
        // The first scan of a level only takes the positions in: motion needs two looks.
        _lastScanGameTime = double.NaN;
        scene?.FindObjectsOfType(_enemies, includeInactive: true);
        var stops = situations?.Situations ?? [];
        _situations = stops;
        _stops = new int[stops.Length][];
        for (var i = 0; i < stops.Length; i++)
        {
            _stops[i] = PlacesOf(EnemiesOf(stops[i]));
        }

        _lastPositions = new Vector3[_enemies.Count];
        _velocities = new Vector3[_enemies.Count];
        _attacking = new bool[_enemies.Count];
        _loops = new Transform[]?[_enemies.Count];
        for (var i = 0; i < stops.Length; i++)
        {
            // A stop that fires at the player sends its first enemy round the patrol points.
            if (stops[i] is FiresAtPlayer { MovePoints.Length: > 1 } firing && _stops[i].Length > 0)
            {
                _loops[_stops[i][0]] = firing.MovePoints;
            }
        }
        for (var i = 0; i < _enemies.Count; i++)
        {
            _lastPositions[i] = _enemies[i].Transform.Position;
        }
    }

    /// <summary>Rescans the scene when the last scan is old enough; <paramref name="player"/> is the view's position.</summary>
    public void Refresh(Vector3 player, double realTime, double gameTime)
    {
        if (_scene == null || realTime < _nextScan)
        {
            return;
        }

        _nextScan = realTime + ScanInterval;
        _projectiles.Clear();
        _scene.FindObjectsOfType(_projectiles);
        var elapsed = double.IsNaN(_lastScanGameTime) ? 0f : (float)(gameTime - _lastScanGameTime);
        _lastScanGameTime = gameTime;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            var position = enemy.Transform.Position;
            var last = _lastPositions[i];
            _velocities[i] = elapsed > 1e-5f ? (position - last) / elapsed : Vector3.Zero;
            // A walker still in its start delay stands still; it is about to come, so it counts already.
            _attacking[i] = IsAlive(enemy) && enemy.MoveTo.EnemyMove.IsRunning
                && Flat(position - player).Length() <= Flat(last - player).Length() + ApproachMargin;
            _lastPositions[i] = position;
        }
    }

    /// <summary>The thrown thing that will reach the player soonest, if any is flying at it.</summary>
    public bool TryIncoming(Vector3 player, out Projectile incoming)
    {
        incoming = null!;
        var soonest = float.MaxValue;
        for (var i = 0; i < _projectiles.Count; i++)
        {
            var projectile = _projectiles[i];
            if (projectile.IsDestroyed || !projectile.SceneObject.ActiveInHierarchy || !projectile.IsFlying
                || Vector3.Distance(projectile.Target, player) > ThrowReach || projectile.Speed <= 0f)
            {
                continue;
            }

            var arrival = Vector3.Distance(projectile.Transform.Position, player) / projectile.Speed;
            if (arrival < soonest)
            {
                soonest = arrival;
                incoming = projectile;
            }
        }

        return soonest < float.MaxValue;
    }

    /// <summary>True while something is thrown at the player or an enemy walks at it.</summary>
    public bool AnyThreat(Vector3 player) => TryIncoming(player, out _) || TryAttacker(player, out _, out _);

    /// <summary>The living enemy nearest the player among those walking at it, with its velocity in metres per game second.</summary>
    public bool TryAttacker(Vector3 player, out Enemy attacker, out Vector3 velocity)
    {
        attacker = null!;
        velocity = default;
        var nearest = float.MaxValue;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (!_attacking[i] || !IsAlive(enemy))
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(enemy.Transform.Position, player);
            if (distance < nearest)
            {
                nearest = distance;
                attacker = enemy;
                velocity = _velocities[i];
            }
        }

        return nearest < float.MaxValue;
    }

    /// <summary>
    /// The living enemy of stop <paramref name="stop"/> nearest <paramref name="player"/>, if one is left, with its velocity in
    /// metres per game second (a patroller or a jumper moves too). <paramref name="keep"/>, while it lives and belongs to the
    /// stop, is chosen again whatever its distance, so enemies passing each other do not swing the aim between them.
    /// <paramref name="loop"/> is the patrol it walks, if it is a patroller.
    /// </summary>
    public bool TryStopEnemy(int stop, Vector3 player, Enemy? keep, out Enemy enemy, out Vector3 velocity, out Transform[]? loop)
    {
        enemy = null!;
        velocity = default;
        loop = null;
        if ((uint)stop >= (uint)_stops.Length)
        {
            return false;
        }

        var best = float.MaxValue;
        var places = _stops[stop];
        for (var i = 0; i < places.Length; i++)
        {
            var candidate = _enemies[places[i]];
            if (!IsAlive(candidate))
            {
                continue;
            }

            if (candidate == keep)
            {
                enemy = candidate;
                velocity = _velocities[places[i]];
                loop = _loops[places[i]];
                return true;
            }

            var distance = Vector3.DistanceSquared(candidate.Transform.Position, player);
            if (distance < best)
            {
                best = distance;
                enemy = candidate;
                velocity = _velocities[places[i]];
                loop = _loops[places[i]];
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>
    /// The explosive whose blast would take the most living enemies of stop <paramref name="stop"/> at once, if one reaches at
    /// least two of them: then it, not any one enemy, is the better shot.
    /// </summary>
    public bool TryBlast(int stop, out Level.Tnt explosive)
    {
        explosive = null!;
        if ((uint)stop >= (uint)_stops.Length)
        {
            return false;
        }

        var best = BlastWorthIt - 1;
        var places = _stops[stop];
        for (var e = 0; e < _explosives.Count; e++)
        {
            var tnt = _explosives[e];
            if (tnt.IsDestroyed || !tnt.IsActive || !tnt.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var centre = tnt.Transform.Position;
            var reach = tnt.ExplosionRadius + BodyReach;
            var caught = 0;
            for (var i = 0; i < places.Length; i++)
            {
                var enemy = _enemies[places[i]];
                if (IsAlive(enemy) && Vector3.DistanceSquared(enemy.Transform.Position + BodyMiddle, centre) <= reach * reach)
                {
                    caught++;
                }
            }

            if (caught > best)
            {
                best = caught;
                explosive = tnt;
            }
        }

        return explosive != null;
    }

    /// <summary>
    /// The nearest still whole object stop <paramref name="stop"/> is won by breaking, for the stops whose goal is props; the
    /// stop's enemies, if any, come first.
    /// </summary>
    public bool TryStopProp(int stop, Vector3 player, out Level.ObjectOfDestruction prop)
    {
        prop = null!;
        if ((uint)stop >= (uint)_situations.Length || _situations[stop] is not ObjectsSituation objects)
        {
            return false;
        }

        var best = float.MaxValue;
        var list = objects.ObjectsOfDestruction;
        for (var i = 0; i < list.Length; i++)
        {
            var candidate = list[i];
            if (candidate.IsDestroyed || !candidate.IsActive || !candidate.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(candidate.Transform.Position, player);
            if (distance < best)
            {
                best = distance;
                prop = candidate;
            }
        }

        return prop != null;
    }

    /// <summary>True for an enemy still standing in the level: not destroyed, not hidden, not a ragdoll.</summary>
    public static bool IsAlive(Enemy enemy)
    {
        if (enemy.IsDestroyed || !enemy.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        return !enemy.Ragdoll.IsDied;
    }

    // A stop kind that names its enemies is asked; any other kind owns the enemies placed under it.
    private static Enemy[] EnemiesOf(Situation situation) => situation switch
    {
        TeasingPlayer teasing => teasing.Enemies,
        FiresAtPlayer firing => firing.Enemies,
        PlayerAttackers attackers => attackers.Enemies,
        AttackAfterShot afterShot => afterShot.Enemies,
        JumpingEnemies jumping => jumping.Enemies,
        LastPlayerAttacking last => Array.ConvertAll(last.Enemies, active => active.Enemy),
        _ => situation.SceneObject.GetComponentsInChildren<Enemy>(includeInactive: true).ToArray(),
    };

    // An enemy a stop names but the scene scan missed (not yet placed in the scene) joins the level's list.
    private int[] PlacesOf(Enemy[] enemies)
    {
        var places = new int[enemies.Length];
        for (var i = 0; i < enemies.Length; i++)
        {
            var place = _enemies.IndexOf(enemies[i]);
            if (place < 0)
            {
                place = _enemies.Count;
                _enemies.Add(enemies[i]);
            }

            places[i] = place;
        }

        return places;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
