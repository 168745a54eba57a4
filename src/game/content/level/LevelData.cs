using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Weapon;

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
    bool AimMarker);

internal sealed record EnvironmentData(Color Sky, Color Ground, Color Fog, float FogStart, float FogEnd, float SunYaw, float GroundSize);

internal sealed record SituationData(string Kind, string Name, Vector3 PlayerPosition, CharacterData[] Characters);

internal sealed record CharacterData(int Look, TypeWeapon Weapon, ArmorPieces Armour, int Seed, Vector3 Position, float Yaw);

internal sealed record BoxData(string Name, Vector3 Size, Vector3 Position, float Yaw, Color Color, bool HoldsArrows);

internal sealed record ShapeData(string Name, string Shape, Vector3 Size, Vector3 Position, float Yaw, Color Color);
