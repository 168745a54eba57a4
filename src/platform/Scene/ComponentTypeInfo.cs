/*
 * Works out by reflection which per-frame hooks a component's runtime type overrides, and caches
 * the answer by type so that later instances constructed through Component skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Platform.Scene;

/// <summary>Which per-frame hooks a component type overrides; looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one stored.
    /// </summary>
    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method hiding the hook with "new" is its own base definition and fails the first test;
        // an override inherited from an intermediate class passes both.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
