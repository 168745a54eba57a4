namespace Fletch.Tests.Platform.Physics;

/// <summary>
/// Tests that count the bytes a physics step allocates run alone, so that nothing another test does at the same time to the physics
/// library's process-wide state (the scratch lists it splits islands with) can show in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloPhysicsCollection
{
    public const string Name = "Solo physics";
}
