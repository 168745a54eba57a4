using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Level.Situations;
using Weapon;
using TypeActivity = Level.Situations.TypeActivity;

namespace Content;

// The checked contents of one level file. Only the reader makes these, and only once the whole file is valid, so the
// builder never meets a missing or out-of-range value.
internal sealed record LevelData(
    EnvironmentData Environment,
    Vector3 PlayerPosition,
    float PlayerYaw,
    WeaponType Weapon,
    float TravelSpeed,
    Vector3[][] Paths,
    SituationData[] Situations,
    BoxData[] Geometry,
    ShapeData[] Decoration,
    bool AimMarker,
    Vector3? DeathTrigger,
    PropData[] Props);

internal sealed record EnvironmentData(Color Sky, Color Ground, Color Fog, float FogStart, float FogEnd, float SunYaw, float GroundSize, string Ambience = "birds")
{
    // Which kit of dressing surrounds the play area (one of LevelSets.Names).
    public string Set { get; init; } = LevelSets.Farm;

    public float Clouds { get; init; } = 0.6f;
}

// Fire is set only for FiresAtPlayer, Delay only matters for PlayerAttackers.
// Residents and BulletSpeed are set only for the kinds with people to protect; Props names the level's props the stop
// refers to (its own crates, the explosive by its enemies).
// Pose is read only for PoseWithBottles.
internal sealed record SituationData(string Kind, string Name, Vector3 PlayerPosition, CharacterData[] Characters, FireData? Fire = null, float Delay = 0f, string[]? Props = null, ResidentData[]? Residents = null, float BulletSpeed = 0f,
    PoseWithBottles.TypePose Pose = PoseWithBottles.TypePose.Pose1);

// One person to protect: its look among the resident outfits, the seed of its small variations, feet position and facing,
// and the name props it holds refer to it by.
internal sealed record ResidentData(int Look, int Seed, Vector3 Position, float Yaw, string? Name = null);

// What a FiresAtPlayer stop throws, from where, and the loop its first enemy walks.
internal sealed record FireData(string Projectile, Vector3 SpawnPoint, Vector3[] Patrol, float ShotRate, float ProjectileSpeed);

// Activity is read only for LastPlayerAttacking, JumpPoints only for JumpingEnemies (empty elsewhere).
internal sealed record CharacterData(int Look, TypeWeapon Weapon, ArmorPieces Armour, int Seed, Vector3 Position, float Yaw, TypeActivity Activity = TypeActivity.Taunt, Vector3[]? JumpPoints = null, string? Name = null,
    CharacterLevel.TypeActivity Doing = CharacterLevel.TypeActivity.None, Vector3? Target = null);

// One prop. Only the fields of its kind mean anything: HasGem, CanStandOnFloor, StandsOn and Falls for breakables, Radius and
// Force for explosives, GlassSize and InWall for glass, Points, MoveTime and Window for moving walls, Points (the waypoints) and
// Speed for platforms, RotationSpeed for mills, SwayTo, Amplitude, TimeUp and TimeSide for swaying walls, Count, Spread and Seed
// for clouds. Position is the middle of its bottom, or, when held, the point on the bone.
internal sealed record PropData(
    string Kind,
    string Name,
    string Model,
    Vector3 Position,
    float Yaw,
    float Scale,
    bool HasGem = false,
    bool CanStandOnFloor = false,
    string? StandsOn = null,
    bool Falls = false,
    float Radius = 5f,
    float Force = 110f,
    Vector3 GlassSize = default,
    HeldData? HeldBy = null,
    string? InWall = null,
    Vector3[]? Points = null,
    float MoveTime = 10f,
    bool Window = false,
    float Speed = 2f,
    float RotationSpeed = 15f,
    Vector3 SwayTo = default,
    float Amplitude = 1.8f,
    float TimeUp = 1f,
    float TimeSide = 6f,
    int Count = 5,
    float Spread = 40f,
    int Seed = 1);

// A character holding a prop on one of its bones, the prop's bottom at Offset from the bone.
internal sealed record HeldData(string Character, string Bone, Vector3 Offset);

// An empty Material means the level set's usual wall surface.
internal sealed record BoxData(string Name, Vector3 Size, Vector3 Position, float Yaw, Color Color, bool HoldsArrows)
{
    public string Material { get; init; } = string.Empty;
}

internal sealed record ShapeData(string Name, string Shape, Vector3 Size, Vector3 Position, float Yaw, Color Color)
{
    public string Material { get; init; } = Surfaces.Plain;
}
