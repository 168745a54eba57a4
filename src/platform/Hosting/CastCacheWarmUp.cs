using System.Reflection;

namespace Fletch.Platform.Hosting;

/// <summary>
/// Brings the runtime's process-wide cache of type-test answers (behind every <c>is</c>, <c>as</c>, cast, interface check and
/// <c>GetComponent&lt;T&gt;</c>) to its full size at start-up. The cache starts small and doubles, up to 4,096 entries, each
/// time the pairs of object type and tested type in use overrun it; each step allocates the new table (98,352 bytes at the last
/// one) on whatever thread tests a type then. A game reaches the last step somewhere in its first minutes of play, so it came
/// on a play frame now and then. Once full, the cache replaces old answers instead, and never allocates again in the process.
/// </summary>
public static class CastCacheWarmUp
{
    // Twice the largest table: measured, the cache reached its largest after about 2,100 new pairs, so every size on the way
    // runs full long before this.
    private const int Pairs = 2 * 4096;

    private static int _ran;

    /// <summary>
    /// Tests the types of <paramref name="assemblies"/> against the interfaces and a few base classes they hold until
    /// 8,192 different pairs have been asked about. Runs once per process (later calls return at once), from any thread, before
    /// play: 13-18 ms for the engine's and the game's assemblies, most of it reflection listing their types. It allocates the
    /// cache's tables (about 190 KB in all) and those lists.
    /// </summary>
    public static void Run(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (Interlocked.Exchange(ref _ran, 1) != 0)
        {
            return;
        }

        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                // Open generic types and pointers are not what objects are; their answers are not kept.
                if (!type.ContainsGenericParameters && !type.IsPointer && !type.IsByRef)
                {
                    types.Add(type);
                }
            }
        }

        var targets = new List<Type> { typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable), typeof(Attribute), typeof(Exception), typeof(Delegate), typeof(ValueType) };
        foreach (var type in types)
        {
            if (type.IsInterface || (type.IsClass && !type.IsSealed))
            {
                targets.Add(type);
            }
        }

        var asked = 0;
        foreach (var target in targets)
        {
            foreach (var type in types)
            {
                if (type != target)
                {
                    _ = target.IsAssignableFrom(type);
                    if (++asked >= Pairs)
                    {
                        return;
                    }
                }
            }
        }
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return partial.Types.Where(t => t != null).ToArray()!;
        }
    }
}
