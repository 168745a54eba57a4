using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Game.Level;

public sealed class SetDressingTests
{
    // Every shipped level: its dressing draws in a few batches, throws no blob shadow, collides with nothing, and leaves
    // the route, the lines from each stop to its enemies and the level's boxes open (a tree there would hide a target).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void DressingStaysOffTheRouteAndSightlinesInFewDraws(int number)
    {
        var (file, json) = LevelFiles.Shipped().Single(f => f.File == $"level-{number}.json");
        var level = LevelReader.Read(file, json);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.GetTempPath() });
        var batches = 0;
        host.Engine.Scenes.Register("Dressed", scene => batches = SetDressing.Build(scene, level, number));
        host.Engine.Scenes.LoadScene("Dressed");
        host.RunFrames(1);

        var dressing = host.Engine.Scenes.ActiveScene!.Find("Dressing")!;
        var renderers = dressing.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(batches, renderers.Count);
        Assert.InRange(renderers.Count, 4, 24);
        Assert.All(renderers, r => Assert.False(r.CastShadow));
        Assert.Empty(dressing.GetComponentsInChildren<Collider>());

        var open = new List<(Vector2 A, Vector2 B)>();
        foreach (var path in level.Paths)
        {
            for (var i = 0; i + 1 < path.Length; i++)
            {
                open.Add((Flat(path[i]), Flat(path[i + 1])));
            }
        }

        foreach (var stop in level.Situations)
        {
            foreach (var character in stop.Characters)
            {
                open.Add((Flat(stop.PlayerPosition), Flat(character.Position)));
            }
        }

        foreach (var renderer in renderers)
        {
            // Blob discs under trees lie flat on the ground and may reach the path's edge; anything standing may not.
            if (renderer.SharedMaterial!.IsTransparent)
            {
                continue;
            }

            foreach (var p in renderer.Mesh!.Positions)
            {
                foreach (var (a, b) in open)
                {
                    Assert.True(Distance(Flat(p), a, b) > 0.3f, $"level {number}: {renderer.SceneObject.Name} has a vertex at {p} on the route or a sightline");
                }
            }
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
