using System.Runtime.CompilerServices;
using Fletch.Platform;
using Fletch.Platform.Scene;

namespace Infrastructure;

/// <summary>
/// Base of components ticked by the single <see cref="UpdateManager"/>: enabled ones sit in one list in enabling order.
/// The list belongs to the running game (one per engine, so parallel tests never share it).
/// </summary>
public abstract class MonoCache : Component
{
    private static readonly ConditionalWeakTable<Engine, List<MonoCache>> Lists = new();
    private List<MonoCache>? _list;

    /// <summary>Every enabled <see cref="MonoCache"/> of a game, in the order they were enabled. Created with room for 100.</summary>
    public static List<MonoCache> AllUpdate(Engine engine) => Lists.GetValue(engine, static _ => new List<MonoCache>(100));

    /// <summary>The per-frame work; empty unless overridden.</summary>
    public virtual void OnTick()
    {
    }

    protected override void OnEnable()
    {
        _list ??= AllUpdate(Engine);
        _list.Add(this);
    }

    protected override void OnDisable() => _list?.Remove(this);

    protected override void OnDestroy() => _list?.Remove(this);
}
