using Fletch.Platform.Hosting;
using Fletch.Platform.Particles;

namespace Fletch.Tests.Platform.Particles;

/// <summary>A headless engine stepping 1/64 s per frame (exact in binary, so lifetimes and cycles land on whole frames).</summary>
internal sealed class ParticleRig : IDisposable
{
    public const float Frame = 1f / 64f;

    public HeadlessHost Host { get; } = new(frameDelta: Frame);

    /// <summary>A live system with no emission of its own unless the caller sets it; not yet playing unless <paramref name="play"/>.</summary>
    public ParticleSystem Add(ParticleSystem system, string name = "Effect")
    {
        Host.Engine.CreateObject(name).AddComponent(system);
        return system;
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    public void Dispose() => Host.Dispose();
}
