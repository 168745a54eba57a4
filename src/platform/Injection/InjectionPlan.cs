/*
 * Works out by reflection how the container builds and injects a type. For looks the type up in a
 * static cache and, on a miss, runs the private constructor, which picks a constructor and
 * collects the injection methods. DiContainer.Construct invokes that constructor with resolved
 * arguments, and DiContainer.Inject then calls the methods in list order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Platform.Injection;

/// <summary>How to construct and inject one type: computed once per type and shared by every container.</summary>
internal sealed class InjectionPlan
{
    /// <summary>
    /// DeclaredOnly makes each class list just its own methods, so private ones in base classes are
    /// found too.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Cache = new();

    private InjectionPlan(Type type)
    {
        Type = type;
        Constructor = ChooseConstructor(type);
        ConstructorParameters = Constructor?.GetParameters() ?? Array.Empty<ParameterInfo>();
        Methods = FindInjectionMethods(type);
    }

    public Type Type { get; }

    /// <summary>
    /// Null when nothing usable exists; DiContainer.Construct then throws, while Inject still works
    /// from Methods.
    /// </summary>
    public ConstructorInfo? Constructor { get; }

    public ParameterInfo[] ConstructorParameters { get; }

    /// <summary>Injection methods, base classes first; an overridden method appears once.</summary>
    public IReadOnlyList<(MethodInfo Method, ParameterInfo[] Parameters)> Methods { get; }

    /// <summary>Number of plans computed so far (a plan per type, ever).</summary>
    public static int ComputedCount => Cache.Count;

    /// <summary>
    /// Threads racing on a new type may each build a plan, but all get the one that was stored.
    /// </summary>
    public static InjectionPlan For(Type type) => Cache.GetOrAdd(type, static t => new InjectionPlan(t));

    private static ConstructorInfo? ChooseConstructor(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            return null;
        }

        ConstructorInfo? best = null;
        foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            // The strict comparison keeps the first of equals: with 1, 3 and 3 parameters, the
            // first 3-parameter constructor reflection returns wins.
            if (best == null || ctor.GetParameters().Length > best.GetParameters().Length)
            {
                best = ctor;
            }
        }

        // A non-public constructor counts only if it takes no parameters and no public one exists.
        return best ?? type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    private static List<(MethodInfo, ParameterInfo[])> FindInjectionMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // The walk went from derived to base; reversing it lets base classes be injected before
        // derived ones.
        chain.Reverse();
        var seen = new HashSet<MethodInfo>();
        var methods = new List<(MethodInfo, ParameterInfo[])>();
        foreach (var t in chain)
        {
            foreach (var method in t.GetMethods(Members))
            {
                // A generic method definition cannot be invoked without type arguments.
                if ((method.Name != "Construct" && method.Name != "Constructor") || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                // Calling the base definition dispatches to the override, so each virtual chain is called once.
                if (seen.Add(method.GetBaseDefinition()))
                {
                    // Overloads and methods hidden with new have their own base definitions, so
                    // each gets its own entry.
                    methods.Add((method.GetBaseDefinition(), method.GetParameters()));
                }
            }
        }

        return methods;
    }
}
