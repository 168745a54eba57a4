using Microsoft.Xna.Framework;
using EngineColor = Fletch.Platform.Math.Color;

namespace Fletch.Desktop;

/// <summary>Conversions between the engine's System.Numerics values and MonoGame's. Both use row vectors, so matrices copy as they are.</summary>
internal static class XnaConvert
{
    public static Matrix ToXna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Vector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    public static Color ToXna(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
