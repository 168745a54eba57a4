using System.Reflection;
using Fletch.Platform;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Tests.Game.Level;

/// <summary>
/// Finds handlers that still point at destroyed components: every event and widget event held by the components of a scene
/// (the persistent screens and the shop) and every static event of the game, with the objects their handlers capture.
/// </summary>
internal static class LeftoverHandlers
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Where each handler is held, and the component it reaches (the handler's target or what its closure captured).</summary>
    public static List<(string Holder, Component Target)> Reached(Fletch.Platform.Scene.Scene scene, Assembly game)
    {
        var found = new List<(string, Component)>();
        var components = new List<Component>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var component in components)
            {
                for (var type = component.GetType(); type != null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(Instance | BindingFlags.DeclaredOnly))
                    {
                        Collect($"{type.Name}.{field.Name} on '{component.Name}'", field.GetValue(component), found);
                    }
                }
            }
        }

        foreach (var type in game.GetTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var field in type.GetFields(Static | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    Collect($"static {type.Name}.{field.Name}", field.GetValue(null), found);
                }
            }
        }

        return found;
    }

    private static void Collect(string holder, object? value, List<(string, Component)> found)
    {
        switch (value)
        {
            case Delegate handlers:
                foreach (var handler in handlers.GetInvocationList())
                {
                    Targets(holder, handler.Target, found);
                }

                break;
            case UIEvent:
            case { } when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(UIEvent<>):
                Collect(holder, value.GetType().GetField("_listeners", Instance)!.GetValue(value), found);
                break;
            case { } when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(ListenerList<>):
                // An event kept in a listener list (deaths, arrivals, widget events).
                foreach (var listener in (System.Collections.IEnumerable)value)
                {
                    Targets(holder, ((Delegate)listener).Target, found);
                }

                break;
        }
    }

    private static void Targets(string holder, object? target, List<(string, Component)> found)
    {
        if (target is Component component)
        {
            found.Add((holder, component));
            return;
        }

        // A lambda's closure: what it captured.
        if (target != null && target.GetType().IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
        {
            foreach (var field in target.GetType().GetFields(Instance))
            {
                if (field.GetValue(target) is Component captured)
                {
                    found.Add((holder, captured));
                }
            }
        }
    }
}
