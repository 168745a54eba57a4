using System.Reflection;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Injection;

/// <summary>
/// A small dependency-injection container with a process-wide level and a level per scene (a child whose parent is the
/// process-wide one). Bindings are single instances: an existing object, or a type constructed once on first request with
/// its constructor arguments resolved from the bindings visible here. Objects created from templates through the container
/// have the <c>Construct</c>/<c>Constructor</c> methods of all their components called (base classes first) before any creation hook.
/// Injection plans are computed once per type. Use on the main thread only.
/// </summary>
public sealed class DiContainer
{
    private readonly Dictionary<Type, Binding> _bindings = new();

    /// <summary>A root container (no parent).</summary>
    public DiContainer()
    {
    }

    private DiContainer(DiContainer parent)
    {
        Parent = parent;
    }

    /// <summary>The container whose bindings this one falls back to, or null for the root.</summary>
    public DiContainer? Parent { get; }

    /// <summary>Where objects instantiated through this container go when no parent transform is given.</summary>
    internal Scene.Scene? TargetScene { get; set; }

    /// <summary>A child container: sees this one's bindings; its own bindings are invisible here.</summary>
    public DiContainer CreateChild() => new(this) { TargetScene = TargetScene };

    /// <summary>Binds an existing object as the single instance of <typeparamref name="T"/>.</summary>
    public void BindInstance<T>(T instance) where T : class => BindInstance(typeof(T), instance);

    /// <summary>Binds an existing object as the single instance of <paramref name="service"/>.</summary>
    public void BindInstance(Type service, object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!service.IsInstanceOfType(instance))
        {
            throw new InjectionException($"{instance.GetType().Name} is not a {service.Name} and cannot be bound as one.");
        }

        Add(service, new Binding { Instance = instance });
    }

    /// <summary>Binds <typeparamref name="T"/> to be constructed once, on first request, by constructor injection.</summary>
    public void Bind<T>() where T : class => Bind<T, T>();

    /// <summary>Binds <typeparamref name="TService"/> to a <typeparamref name="TImplementation"/> constructed once, on first request.</summary>
    public void Bind<TService, TImplementation>()
        where TService : class
        where TImplementation : class, TService
    {
        Add(typeof(TService), new Binding { Implementation = typeof(TImplementation) });
    }

    /// <summary>Binds <typeparamref name="T"/> to the result of a factory, called once, on first request.</summary>
    public void BindFactory<T>(Func<DiContainer, T> factory) where T : class
    {
        Add(typeof(T), new Binding { Factory = c => factory(c) });
    }

    /// <summary>True when <paramref name="service"/> is bound here or in a parent.</summary>
    public bool HasBinding(Type service) => service == typeof(DiContainer) || Find(service) != null;

    /// <summary>True when <typeparamref name="T"/> is bound here or in a parent.</summary>
    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>The single instance bound to <typeparamref name="T"/>. Throws <see cref="InjectionException"/> when unbound.</summary>
    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    /// <summary>The single instance bound to <paramref name="service"/>. Throws <see cref="InjectionException"/> when unbound.</summary>
    public object Resolve(Type service)
    {
        if (service == typeof(DiContainer))
        {
            return this;
        }

        var (binding, owner) = Find(service) ?? throw new InjectionException($"Nothing is bound to {service.Name}.");
        return owner.Provide(service, binding);
    }

    /// <summary>The instance bound to <typeparamref name="T"/>, or null when unbound.</summary>
    public T? TryResolve<T>() where T : class => HasBinding<T>() ? Resolve<T>() : null;

    /// <summary>Constructs a new, unbound <typeparamref name="T"/> with constructor injection, then calls its injection methods.</summary>
    public T Construct<T>() where T : class => (T)Construct(typeof(T));

    /// <summary>Constructs a new, unbound object of <paramref name="type"/> with constructor and method injection.</summary>
    public object Construct(Type type)
    {
        var plan = InjectionPlan.For(type);
        if (plan.Constructor == null)
        {
            throw new InjectionException($"{type.Name} has no constructor the container can use.");
        }

        var args = ResolveArguments(plan.ConstructorParameters, type, ".ctor");
        object instance;
        try
        {
            instance = plan.Constructor.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InjectionException($"Constructing {type.Name} threw: {e.InnerException.Message}", e.InnerException);
        }

        Inject(instance);
        return instance;
    }

    /// <summary>Calls the injection methods (<c>Construct</c> or <c>Constructor</c>, any visibility) of an existing object.</summary>
    public void Inject(object target)
    {
        var plan = InjectionPlan.For(target.GetType());
        foreach (var (method, parameters) in plan.Methods)
        {
            var args = ResolveArguments(parameters, target.GetType(), method.Name);
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw new InjectionException($"{target.GetType().Name}.{method.Name} threw: {e.InnerException.Message}", e.InnerException);
            }
        }

        if (target is Component component)
        {
            component.Injected = true;
        }
    }

    /// <summary>
    /// Injects every component of a tree (inactive ones included) that has not been injected yet. A component whose injection
    /// fails is reported through the engine log when the tree is in a scene, and the others still get theirs.
    /// </summary>
    public void InjectTree(SceneObject root)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Injected || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                Inject(component);
            }
            catch (InjectionException e) when (root.Scene != null)
            {
                component.Injected = true;
                root.Scene.Engine.Log.Error($"Injection of {component.GetType().Name} on '{root.Name}' failed: {e.Message}");
            }
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            InjectTree(children[i].SceneObject);
        }
    }

    /// <summary>
    /// Builds a copy of <paramref name="template"/>, injects all its components, then starts it: under <paramref name="parent"/>
    /// when given, otherwise in this container's scene (the persistent scene for the process-wide container).
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? TargetScene
            ?? throw new InvalidOperationException("This container is not connected to a scene; give a parent transform.");
        var root = template.Build();
        return scene.Place(root, parent, this);
    }

    /// <summary>Like <see cref="Instantiate(Template, Transform?)"/>, returning the copy's component of type T (on the root or below).</summary>
    public T Instantiate<T>(Template template, Transform? parent = null) where T : class
    {
        var root = Instantiate(template, parent);
        return root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InjectionException($"Template '{template.Name}' has no {typeof(T).Name}.");
    }

    private void Add(Type service, Binding binding)
    {
        if (!_bindings.TryAdd(service, binding))
        {
            throw new InjectionException($"{service.Name} is already bound in this container.");
        }
    }

    private (Binding Binding, DiContainer Owner)? Find(Type service)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(service, out var binding))
            {
                return (binding, c);
            }
        }

        return null;
    }

    private object Provide(Type service, Binding binding)
    {
        if (binding.Instance != null)
        {
            return binding.Instance;
        }

        if (binding.Resolving)
        {
            throw new InjectionException($"Circular dependency while constructing {service.Name}.");
        }

        binding.Resolving = true;
        try
        {
            binding.Instance = binding.Factory != null ? binding.Factory(this) : Construct(binding.Implementation!);
        }
        finally
        {
            binding.Resolving = false;
        }

        return binding.Instance;
    }

    private object?[] ResolveArguments(ParameterInfo[] parameters, Type target, string member)
    {
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if (HasBinding(parameter.ParameterType))
            {
                args[i] = Resolve(parameter.ParameterType);
            }
            else if (parameter.HasDefaultValue)
            {
                args[i] = parameter.DefaultValue;
            }
            else
            {
                throw new InjectionException($"{target.Name}.{member} needs {parameter.ParameterType.Name} ('{parameter.Name}'), which is not bound.");
            }
        }

        return args;
    }

    private sealed class Binding
    {
        public object? Instance { get; set; }

        public Type? Implementation { get; set; }

        public Func<DiContainer, object>? Factory { get; set; }

        public bool Resolving { get; set; }
    }
}
