using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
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
    Vector3? DeathTrigger);

internal sealed record EnvironmentData(Color Sky, Color Ground, Color Fog, float FogStart, float FogEnd, float SunYaw, float GroundSize, string Ambience = "birds");

// Fire is set only for FiresAtPlayer, Delay only matters for PlayerAttackers.
// Residents and BulletSpeed are set only for the kinds with people to protect.
internal sealed record SituationData(string Kind, string Name, Vector3 PlayerPosition, CharacterData[] Characters, FireData? Fire = null, float Delay = 0f, ResidentData[]? Residents = null, float BulletSpeed = 0f);

// One person to protect: its look among the resident outfits, the seed of its small variations, feet position and facing.
internal sealed record ResidentData(int Look, int Seed, Vector3 Position, float Yaw);

// What a FiresAtPlayer stop throws, from where, and the loop its first enemy walks.
internal sealed record FireData(string Projectile, Vector3 SpawnPoint, Vector3[] Patrol, float ShotRate, float ProjectileSpeed);

// Activity is read only for LastPlayerAttacking, JumpPoints only for JumpingEnemies (empty elsewhere).
internal sealed record CharacterData(int Look, TypeWeapon Weapon, ArmorPieces Armour, int Seed, Vector3 Position, float Yaw, TypeActivity Activity = TypeActivity.Taunt, Vector3[]? JumpPoints = null);

internal sealed record BoxData(string Name, Vector3 Size, Vector3 Position, float Yaw, Color Color, bool HoldsArrows);

internal sealed record ShapeData(string Name, string Shape, Vector3 Size, Vector3 Position, float Yaw, Color Color);
