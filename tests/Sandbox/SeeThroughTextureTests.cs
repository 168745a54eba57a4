/*
 * Loads the registered scenes, except the initial one, into a single host and looks for mesh
 * materials that are neither transparent nor cut-out yet use a texture with alpha below 255.
 * Findings are gathered across scenes and asserted once at the end, so one failure lists them all.
 * Texture scans are cached by reference, so a texture object met again is not read twice.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Sandbox;

/// <summary>Scenes run one after another, some with explosions: alone, like the other range tests.</summary>
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class SeeThroughTextureTests
{
    [Fact]
    public void NoSceneDrawsATextureWithSeeThroughTexelsAsSolid()
    {
        // An opaque material ignores alpha, so a see-through texel there draws in its own colour (transparent black: black),
        // and blending it inside the solid pass let the draw order decide what showed through. Such textures need a cut-out or
        // a blended material.
        var folder = Path.Combine(Path.GetTempPath(), "fletch-see-through-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = folder });
            var staticData = Content.GameStartup.Register(host.Engine);
            Fletch.Sandbox.SandboxScenes.Register(host.Engine, staticData);
            var seeThrough = new Dictionary<TextureData, bool>(ReferenceEqualityComparer.Instance);
            // Being a set, it gives a single line for renderers in one scene that share the same
            // name, texture and material.
            var problems = new SortedSet<string>(StringComparer.Ordinal);
            var scenes = host.Engine.Scenes.RegisteredNames.Where(name => name != Infrastructure.GameStaticDataNames.InitScene).Order(StringComparer.Ordinal).ToList();
            // An empty scene list would yield no problems and pass, so these two names prove that
            // registration filled it.
            Assert.Contains("Range", scenes);
            Assert.Contains("Level 23", scenes);
            foreach (var scene in scenes)
            {
                host.Engine.Scenes.LoadScene(scene);
                host.RunFrames(10);
                var renderers = RenderWorld.For(host.Engine).Renderers;
                for (var r = 0; r < renderers.Count; r++)
                {
                    var renderer = renderers[r];
                    for (var m = 0; m < renderer.MaterialCount; m++)
                    {
                        if (renderer.Kind == RendererKind.Mesh && renderer.GetSharedMaterial(m) is { MainTexture: { } texture } material
                            && !material.IsTransparent && !material.IsCutout && HasSeeThroughTexels(texture, seeThrough))
                        {
                            problems.Add($"{scene}: '{renderer.SceneObject.Name}' draws '{texture.Name}' through the {material.Transparency} material '{material.Name}'");
                        }
                    }
                }
            }

            Assert.Empty(problems);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this deletion.
            // The folder may be absent if set-up failed early.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static bool HasSeeThroughTexels(TextureData texture, Dictionary<TextureData, bool> known)
    {
        if (!known.TryGetValue(texture, out var any))
        {
            var pixels = texture.Pixels;
            // Starts at the fourth byte and steps by four to read one alpha per texel: eight bytes
            // mean indexes 3 and 7. The scan stops at the first value below 255, and an empty
            // array gives false.
            for (var i = 3; i < pixels.Length && !any; i += 4)
            {
                any = pixels[i] < 255;
            }

            known[texture] = any;
        }

        return any;
    }
}
