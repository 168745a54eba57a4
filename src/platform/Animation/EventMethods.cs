using System.Collections.Concurrent;
using System.Reflection;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Animation;

/// <summary>
/// Finds the method an animation event calls on a component type, once per (type, name, argument kind), and wraps it for one
/// component in a delegate made at bind time, so firing an event is a plain delegate call.
/// </summary>
internal static class EventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string, AnimationEventParameter), MethodInfo?> Cache = new();

    /// <summary>A receiver of the event on <paramref name="component"/>, or null when its type has no fitting method.</summary>
    public static Action<AnimationEvent>? Bind(Component component, string name, AnimationEventParameter kind)
    {
        var method = Cache.GetOrAdd((component.GetType(), name, kind), static key => Find(key.Item1, key.Item2, key.Item3));
        if (method == null)
        {
            return null;
        }

        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            var call = method.CreateDelegate<Action>(component);
            return _ => call();
        }

        var type = parameters[0].ParameterType;
        if (type == typeof(string))
        {
            var call = method.CreateDelegate<Action<string?>>(component);
            return e => call(e.StringParameter);
        }

        if (type == typeof(float))
        {
            var call = method.CreateDelegate<Action<float>>(component);
            return e => call(e.FloatParameter);
        }

        var callInt = method.CreateDelegate<Action<int>>(component);
        return e => callInt(e.IntParameter);
    }

    private static MethodInfo? Find(Type type, string name, AnimationEventParameter kind)
    {
        var argument = kind switch
        {
            AnimationEventParameter.String => typeof(string),
            AnimationEventParameter.Float => typeof(float),
            AnimationEventParameter.Int => typeof(int),
            _ => null,
        };

        // A method taking the event's argument wins over one without; private methods of base classes count too.
        MethodInfo? withoutArgument = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags))
            {
                if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length == 1 && argument != null && parameters[0].ParameterType == argument)
                {
                    return method;
                }

                if (parameters.Length == 0)
                {
                    withoutArgument ??= method;
                }
            }
        }

        return withoutArgument;
    }
}
