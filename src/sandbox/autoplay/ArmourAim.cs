using System.Numerics;
using CharacterLevel;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Player;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Fletch.Sandbox;

/// <summary>
/// Where an arrow can still kill an enemy in a level where enemies wear armour. An arrow that meets a piece before any body
/// glances off, so a spot only counts when the line to it passes no piece (worn, or still flying off a fallen wearer): a
/// plated chest leaves the low belly, hips and legs, a helmet the chest, a shield whatever its forearm is not held in front
/// of at the moment (measured afresh every frame, so an enemy turning or lowering its arm opens a spot it was hiding). The
/// usual chest height comes first, so unarmoured enemies are aimed at as everywhere else; then spots on the body's own bones.
/// A spot that still let an arrow glance off (the aim is only held to a few centimetres) is left for the next ones until that
/// enemy's spots are used up. Crossbow bolts ignore armour, so with the crossbow nothing is worn as far as this goes.
/// Everything is gathered when the level is entered; asking allocates nothing.
/// </summary>
internal sealed class ArmourAim
{
    // Kept between the line and a worn piece, in metres: the arrow's own half-thickness and the few centimetres the aim may
    // settle beside its point.
    private const float Margin = 0.07f;

    // The line is followed this far past the spot: the arrow's point is in the body before the contact is reported, and a piece
    // just behind the first surface (a plate seen from its side) is entered in the same step.
    private const float PastSpot = 0.15f;

    // The first this many bone spots are torso and head, taken on the line up through the feet.
    private const int TorsoSpots = 4;

    // The spots after the usual chest height, on the body's own bones so they follow its pose and build: the low spine under a
    // plate's edge, the hips, the head, the chest's middle (a plate only covers its front), then the legs and the bow arm.
    // Torso and head come before the limbs, which swing as an enemy walks.
    private static readonly (string Bone, Vector3 Local)[] BoneSpots =
    [
        (Spine, new(0f, 0.05f, 0f)), (Pelvis, new(0f, -0.01f, 0f)), (Head, new(0f, 0.09f, 0f)), (Chest, new(0f, 0.1f, 0f)),
        (ThighR, new(0f, -0.2f, 0f)), (ThighL, new(0f, -0.2f, 0f)), (ShinR, new(0f, -0.2f, 0f)), (ShinL, new(0f, -0.2f, 0f)),
        (UpperArmR, new(0f, -0.14f, 0f)),
    ];

    private readonly List<Armor> _worn = new(32);
    // The wearer of each worn piece, by place in the list of worn pieces.
    private readonly List<CharacterRagdoll> _wearers = new(32);
    private readonly List<Arrow> _arrows = new(16);
    private readonly List<Enemy> _enemies = new(32);
    private readonly Action<Arrow, Armor> _onGlance;
    // Each enemy's bones for the spots after the first, by place in the list of enemies (null where it lacks the bone).
    private Transform?[][] _bones = [];
    // Per enemy: the spot last handed out, and the spots an arrow glanced off (one bit each, the usual chest height first).
    private int[] _lastSpot = [];
    private int[] _spent = [];
    private Vector3 _usual;

    public ArmourAim()
    {
        _onGlance = OnGlance;
    }

    /// <summary>True when someone in the level wears armour; otherwise the usual heights are all there is to it.</summary>
    public bool IsActive => _worn.Count > 0;

    /// <summary>Forgets the last level and takes in the pieces worn by <paramref name="enemies"/> and the arrows of <paramref name="scene"/>.</summary>
    public void Enter(Scene? scene, List<Enemy> enemies, Vector3 usual)
    {
        for (var i = 0; i < _arrows.Count; i++)
        {
            if (!_arrows[i].IsDestroyed)
            {
                _arrows[i].GlancedOff -= _onGlance;
            }
        }

        _arrows.Clear();
        _worn.Clear();
        _wearers.Clear();
        _enemies.Clear();
        _usual = usual;
        _enemies.AddRange(enemies);
        // A crossbow bolt kills on the first body it touches, armour or not: nothing is worn as far as its aim goes.
        var bolts = scene?.FindObjectOfType<PlayerShooting>()?.WeaponType == Weapon.WeaponType.Crossbow;
        _bones = new Transform?[_enemies.Count][];
        _lastSpot = new int[_enemies.Count];
        _spent = new int[_enemies.Count];
        for (var e = 0; e < _enemies.Count; e++)
        {
            var enemy = _enemies[e];
            _lastSpot[e] = -1;
            if (!bolts && enemy.SceneObject.GetComponentInChildren<DestructionArmor>(includeInactive: true) is { } armour)
            {
                for (var i = 0; i < armour.Armors.Length; i++)
                {
                    if (armour.Armors[i] is { Collider: BoxCollider } piece)
                    {
                        _worn.Add(piece);
                        _wearers.Add(enemy.Ragdoll);
                    }
                }
            }

            var bones = new Transform?[BoneSpots.Length];
            var parts = enemy.Ragdoll.PartsOfBody;
            for (var b = 0; b < BoneSpots.Length; b++)
            {
                for (var p = 0; p < parts.Length; p++)
                {
                    if (parts[p].SceneObject.Name == BoneSpots[b].Bone)
                    {
                        bones[b] = parts[p].Transform;
                        break;
                    }
                }
            }

            _bones[e] = bones;
        }

        if (scene == null || _worn.Count == 0)
        {
            return;
        }

        scene.FindObjectsOfType(_arrows, includeInactive: true);
        for (var i = 0; i < _arrows.Count; i++)
        {
            _arrows[i].GlancedOff += _onGlance;
        }
    }

    /// <summary>
    /// The first spot on <paramref name="enemy"/>, as an offset from its feet, that an arrow from <paramref name="eye"/> reaches
    /// past no worn piece and, by <paramref name="threats"/>, no resident. The spot handed out last time is kept while it stays
    /// open, so a swaying body does not swing the aim between two spots.
    /// </summary>
    public bool TryOpenSpot(Enemy enemy, Vector3 eye, ThreatWatch threats, out Vector3 offset)
    {
        var place = _enemies.IndexOfReference(enemy);
        var feet = enemy.Transform.Position;
        if (place < 0)
        {
            offset = _usual;
            return false;
        }

        var count = 1 + BoneSpots.Length;
        // Every spot glanced off once: the armour may have moved since, so all of them are tried again.
        if (_spent[place] == (1 << count) - 1)
        {
            _spent[place] = 0;
        }

        var last = _lastSpot[place];
        if (last >= 0 && (_spent[place] & (1 << last)) == 0 && TrySpot(place, last, feet, eye, threats, out offset))
        {
            return true;
        }

        for (var i = 0; i < count; i++)
        {
            if (i != last && (_spent[place] & (1 << i)) == 0 && TrySpot(place, i, feet, eye, threats, out offset))
            {
                _lastSpot[place] = i;
                return true;
            }
        }

        offset = _usual;
        return false;
    }

    private bool TrySpot(int place, int spot, Vector3 feet, Vector3 eye, ThreatWatch threats, out Vector3 offset)
    {
        Vector3 point;
        if (spot == 0)
        {
            point = feet + _usual;
        }
        else if (_bones[place][spot - 1] is { } bone)
        {
            point = bone.TransformPoint(BoneSpots[spot - 1].Local);
            if (spot - 1 < TorsoSpots)
            {
                // The torso's spots are taken on the line up through the feet: a bone's place sways with its animation
                // while the lead follows the feet, and a body is widest round that line.
                point = new Vector3(feet.X, point.Y, feet.Z);
            }
        }
        else
        {
            offset = default;
            return false;
        }

        offset = point - feet;
        return IsOpen(eye, point) && threats.IsClear(eye, point);
    }

    // Whether the line from the eye to just past the point keeps the margin from every piece still worn.
    private bool IsOpen(Vector3 eye, Vector3 point)
    {
        var direction = point - eye;
        var length = direction.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        var end = point + direction / length * PastSpot;
        for (var i = 0; i < _worn.Count; i++)
        {
            var piece = _worn[i];
            // A piece thrown off a fallen wearer turns arrows as well until it is gone.
            if (piece.IsDestroyed || piece.Collider is not BoxCollider box || !piece.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var transform = box.Transform;
            var half = box.Size * 0.5f + new Vector3(Margin);
            if (SegmentMeetsBox(transform.InverseTransformPoint(eye) - box.Center, transform.InverseTransformPoint(end) - box.Center, half))
            {
                return false;
            }
        }

        return true;
    }

    // Slab test of the segment a–b against the box of half extents `half` round the origin.
    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        var enter = 0f;
        var leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var extent = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(step) < 1e-8f)
            {
                if (MathF.Abs(start) > extent)
                {
                    return false;
                }

                continue;
            }

            var t0 = (-extent - start) / step;
            var t1 = (extent - start) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }

    // An arrow glanced off: the spot its wearer was last given is left alone from now on (the aim was close enough to the
    // piece to meet it, whatever the measure said).
    private void OnGlance(Arrow arrow, Armor armor)
    {
        var wearer = _worn.IndexOfReference(armor);
        if (wearer < 0)
        {
            return;
        }

        for (var e = 0; e < _enemies.Count; e++)
        {
            if (_enemies[e].Ragdoll == _wearers[wearer] && _lastSpot[e] >= 0)
            {
                _spent[e] |= 1 << _lastSpot[e];
                _lastSpot[e] = -1;
                return;
            }
        }
    }
}
