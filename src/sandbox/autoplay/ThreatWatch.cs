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

    // A resident counts as a pillar this wide round its feet-to-head line: the arrow's course starts at the nock, a hand's
    // breadth off the eye, and a body sways in its poses.
    private const float ResidentRadius = 0.5f;
    private const float ResidentHeight = 1.9f;

    // Where on an enemy an arrow may go, tried in this order: upper chest, head, belly, lower chest.
    private static readonly Vector3[] AimHeights = [new(0f, 1.4f, 0f), new(0f, 1.65f, 0f), new(0f, 1.05f, 0f), new(0f, 1.2f, 0f)];

    private readonly ArmourAim _armour = new();
    private readonly List<Bullet> _bullets = new(4);
    private readonly List<Resident> _residents = new(16);
    // Enemies one explosive must reach for it to be the better shot: one arrow drops one enemy anyway.
    private const int BlastWorthIt = 2;

    // A character's middle stands this high above its feet; the blast finds it when any part is within reach.
    private static readonly Vector3 BodyMiddle = new(0f, 1f, 0f);
    private const float BodyReach = 0.4f;

    // Places on a pane (fractions of its half width and half height from its middle), tried in this order.
    private static readonly Vector2[] PaneSpots = [new(0f, 0f), new(0f, -0.4f), new(-0.5f, 0f), new(0.5f, 0f), new(-0.8f, -0.3f), new(0.8f, -0.3f), new(0f, 0.5f)];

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
    // The pane each stop's residents wait behind, by stop; null for stops without one.
    private Level.WallGlass?[] _panes = [];
    // Where each pane was at the last scan and how it moves (a pane in a moving wall travels with it), metres per game second.
    private Vector3[] _paneLast = [];
    private Vector3[] _paneVelocity = [];
    private Scene? _scene;
    private double _nextScan;
    private double _lastScanGameTime;

    /// <summary>Forgets the last level and takes in <paramref name="scene"/>: its enemies and the enemies of each of its stops.</summary>
    public void Enter(Scene? scene, SystemSituations? situations)
    {
        _scene = scene;
        _projectiles.Clear();
        _bullets.Clear();
        _enemies.Clear();
        _residents.Clear();
        scene?.FindObjectsOfType(_residents, includeInactive: true);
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
        _panes = new Level.WallGlass?[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            _stops[i] = PlacesOf(EnemiesOf(stops[i]));
            _panes[i] = (stops[i] as ResidentBehindGlass)?.WallGlass;
        }

        _paneLast = new Vector3[stops.Length];
        _paneVelocity = new Vector3[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            _paneLast[i] = _panes[i] is { } pane ? PaneOf(pane).Position : Vector3.Zero;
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

        _armour.Enter(scene, _enemies, AimHeights[0]);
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
        _bullets.Clear();
        _scene.FindObjectsOfType(_bullets);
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
                && (Flat(position - player).Length() <= Flat(last - player).Length() + ApproachMargin || ApproachesResident(position, last));
            _lastPositions[i] = position;
        }

        for (var i = 0; i < _panes.Length; i++)
        {
            if (_panes[i] is { IsDestroyed: false } glass)
            {
                var at = PaneOf(glass).Position;
                _paneVelocity[i] = elapsed > 1e-5f ? (at - _paneLast[i]) / elapsed : Vector3.Zero;
                _paneLast[i] = at;
            }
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

    /// <summary>A bullet still flying at a resident, if any, with its velocity in metres per game second.</summary>
    public bool TryBullet(out Bullet bullet, out Vector3 velocity)
    {
        for (var i = 0; i < _bullets.Count; i++)
        {
            bullet = _bullets[i];
            if (!bullet.IsDestroyed && bullet.SceneObject.ActiveInHierarchy && bullet.IsFlying && bullet.IsBulletActive)
            {
                velocity = bullet.Transform.Forward * bullet.Speed;
                return true;
            }
        }

        bullet = null!;
        velocity = default;
        return false;
    }

    /// <summary>True while something is thrown at the player or a resident, or an enemy walks at someone.</summary>
    public bool AnyThreat(Vector3 player) => TryIncoming(player, out _) || TryBullet(out _, out _) || TryAttacker(player, out _, out _);

    /// <summary>
    /// True when an arrow sent from <paramref name="eye"/> through <paramref name="point"/> (and on beyond it, as an arrow that
    /// carries a body or misses flies on) passes clear of every living resident but <paramref name="except"/>, whose body is
    /// measured more closely by the caller.
    /// </summary>
    public bool IsClear(Vector3 eye, Vector3 point, Resident? except = null)
    {
        var direction = point - eye;
        var length = direction.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        direction /= length;
        for (var i = 0; i < _residents.Count; i++)
        {
            var resident = _residents[i];
            if (resident == except || resident.IsDestroyed || !resident.SceneObject.ActiveInHierarchy || resident.Ragdoll.IsDied)
            {
                continue;
            }

            var feet = resident.Transform.Position;
            if (RayMeetsPillar(eye, direction, feet, feet + new Vector3(0f, ResidentHeight, 0f)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A point on the unbroken pane of stop <paramref name="stop"/> that an arrow from <paramref name="eye"/> goes through and
    /// on without meeting a resident behind it, if the stop has such a pane and such a point.
    /// </summary>
    public bool TryStopGlass(int stop, Vector3 eye, out Vector3 point, out Vector3 velocity)
    {
        point = default;
        velocity = default;
        if ((uint)stop >= (uint)_panes.Length || _panes[stop] is not { } glass || glass.IsDestroyed || glass.IsBroken)
        {
            return false;
        }

        var pane = PaneOf(glass);
        velocity = _paneVelocity[stop];
        var size = glass.GlassTrigger?.GetComponent<Fletch.Platform.Physics.BoxCollider>()?.Size ?? Vector3.One;
        for (var i = 0; i < PaneSpots.Length; i++)
        {
            var spot = pane.Position + (pane.Right * (PaneSpots[i].X * size.X * 0.5f)) + (pane.Up * (PaneSpots[i].Y * size.Y * 0.5f));
            if (IsClear(eye, spot))
            {
                point = spot;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The first of the usual places on <paramref name="enemy"/> an arrow from <paramref name="eye"/> reaches without passing a
    /// resident; where armour is worn, also past no worn piece (<see cref="ArmourAim"/>), which may leave none for now.
    /// </summary>
    public bool TryClearAim(Enemy enemy, Vector3 eye, out Vector3 offset)
    {
        if (_armour.IsActive)
        {
            return _armour.TryOpenSpot(enemy, eye, this, out offset);
        }

        var feet = enemy.Transform.Position;
        for (var i = 0; i < AimHeights.Length; i++)
        {
            if (IsClear(eye, feet + AimHeights[i]))
            {
                offset = AimHeights[i];
                return true;
            }
        }

        offset = AimHeights[0];
        return false;
    }

    /// <summary>The living enemy nearest the player among those walking at it, with its velocity in metres per game second.</summary>
    public bool TryAttacker(Vector3 player, out Enemy attacker, out Vector3 velocity)
    {
        attacker = null!;
        velocity = default;
        var nearest = float.MaxValue;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (!_attacking[i] || !IsAlive(enemy) || !TryClearAim(enemy, player, out _))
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
            if (!IsAlive(candidate) || !TryClearAim(candidate, player, out _))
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
            if (ReachesResident(centre, reach + BodyReach))
            {
                // A blast kills the residents it reaches as surely as the enemies.
                continue;
            }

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
        EnemiesSituation any => any.Enemies,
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

    private static Transform PaneOf(Level.WallGlass glass) => glass.GlassTrigger?.Transform ?? glass.Transform;

    private bool ReachesResident(Vector3 centre, float reach)
    {
        for (var i = 0; i < _residents.Count; i++)
        {
            var resident = _residents[i];
            if (!resident.IsDestroyed && !resident.Ragdoll.IsDied
                && Vector3.DistanceSquared(resident.Transform.Position + BodyMiddle, centre) <= reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    // A walker closing on a living resident is on its way to strike.
    private bool ApproachesResident(Vector3 position, Vector3 last)
    {
        for (var i = 0; i < _residents.Count; i++)
        {
            var resident = _residents[i];
            if (resident.IsDestroyed || resident.Ragdoll.IsDied)
            {
                continue;
            }

            var at = resident.Transform.Position;
            if (Flat(position - at).Length() + ApproachMargin < Flat(last - at).Length())
            {
                return true;
            }
        }

        return false;
    }

    // Whether the ray from `origin` along the unit `direction` comes within the resident radius of the segment bottom–top,
    // in front of the origin.
    private static bool RayMeetsPillar(Vector3 origin, Vector3 direction, Vector3 bottom, Vector3 top)
    {
        var axis = top - bottom;
        var w = origin - bottom;
        var a = Vector3.Dot(direction, direction);
        var b = Vector3.Dot(direction, axis);
        var c = Vector3.Dot(axis, axis);
        var d = Vector3.Dot(direction, w);
        var e = Vector3.Dot(axis, w);
        var denominator = a * c - b * b;
        float along;
        float up;
        if (denominator < 1e-6f)
        {
            along = 0f;
            up = Math.Clamp(e / c, 0f, 1f);
        }
        else
        {
            along = Math.Max((b * e - c * d) / denominator, 0f);
            up = Math.Clamp((a * e - b * d) / denominator, 0f, 1f);
            // The nearest point of the pillar is clamped to its ends; find the ray's point nearest that again.
            along = Math.Max(Vector3.Dot(bottom + axis * up - origin, direction), 0f);
        }

        var onRay = origin + direction * along;
        var onPillar = bottom + axis * Math.Clamp(Vector3.Dot(onRay - bottom, axis) / c, 0f, 1f);
        return Vector3.DistanceSquared(onRay, onPillar) < ResidentRadius * ResidentRadius;
    }
}
