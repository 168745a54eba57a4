using System.Numerics;

namespace Fletch.Platform.Particles;

/// <summary>A recorded position of a <see cref="TrailRenderer"/> and the trail clock's time when it was recorded.</summary>
/// <param name="Position">World position.</param>
/// <param name="Time">Trail clock seconds (game or real, as the trail runs).</param>
public readonly record struct TrailPoint(Vector3 Position, double Time);
