namespace Fletch.Tests.Platform.Physics;

/// <summary>
/// Tests that count the bytes a physics step allocates run alone: Jitter keeps one island pool for the whole process, so a world
/// stepping in a parallel test can empty it and make this one allocate islands it would otherwise reuse.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloPhysicsCollection
{
    public const string Name = "Solo physics";
}
