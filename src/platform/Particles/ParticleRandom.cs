using System.Numerics;

namespace Fletch.Platform.Particles;

/// <summary>
/// A small seedable generator (xorshift32 after a SplitMix-style scramble of the seed): deterministic on every machine and
/// cheap to re-seed on each play, unlike <see cref="Random"/>.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed)
    {
        var z = seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        _state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform over the unit sphere's surface.</summary>
    public Vector3 OnUnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var angle = NextFloat() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Uniform inside the unit disc (z = 0).</summary>
    public Vector2 InUnitDisc()
    {
        var r = MathF.Sqrt(NextFloat());
        var angle = NextFloat() * MathF.PI * 2f;
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
    }
}
