using System.Runtime.CompilerServices;
using Fletch.Platform;
using Fletch.Platform.Scene;

namespace Infrastructure;

/// <summary>Placed in a scene opened directly, it loads "Init" first, once per process.</summary>
public sealed class GameRunner : Component
{
    // Once per running game; kept per engine so that games created one after another in tests each get their redirect.
    private static readonly ConditionalWeakTable<Engine, object> Loaded = new();

    protected override void Start()
    {
        if (Engine.Scenes.ActiveSceneName != GameStaticDataNames.InitScene && !Loaded.TryGetValue(Engine, out _))
        {
            Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
            Loaded.AddOrUpdate(Engine, new object());
        }
    }
}
