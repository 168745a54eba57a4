using System.Reflection;

namespace Fletch.Tests;

/// <summary>
/// The direction between the projects, as the compiled assemblies record it: each uses only the projects below it, the
/// window library stays in the desktop host and Jitter2 in the engine layer. A reference that breaks it fails here by name.
/// </summary>
public sealed class ProjectLayoutTests
{
    public static TheoryData<Assembly, string[]> Forbidden => new()
    {
        { typeof(Fletch.Platform.Engine).Assembly, ["Fletch.Game", "Fletch.Sandbox", "fletch", "MonoGame.Framework", "FontStashSharp.MonoGame"] },
        { typeof(Content.GameStartup).Assembly, ["Fletch.Sandbox", "fletch", "MonoGame.Framework", "FontStashSharp.MonoGame", "Jitter2"] },
        { typeof(Fletch.Sandbox.SandboxScenes).Assembly, ["fletch", "MonoGame.Framework", "FontStashSharp.MonoGame", "Jitter2"] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void AProjectUsesNoneOfTheAssembliesAboveIt(Assembly assembly, string[] forbidden)
    {
        var referenced = Array.ConvertAll(assembly.GetReferencedAssemblies(), a => a.Name);
        Assert.Empty(referenced.Intersect(forbidden));
    }
}
