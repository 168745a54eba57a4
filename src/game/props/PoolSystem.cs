using Fletch.Platform.Scene;

namespace Helpers.FxManager;

/// <summary>Instances of a component kept for reuse under text keys, oldest first out.</summary>
public abstract class PoolSystem<T> : Component where T : Component
{
    private readonly Dictionary<string, Queue<T>> _pool = new(StringComparer.Ordinal);

    /// <summary>The oldest pooled instance under the key, taken out of the pool; null when there is none.</summary>
    public T? GetIntanceFromPool(string key) =>
        _pool.TryGetValue(key, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;

    /// <summary>A new copy of the template in this pool's scene, under the pool's object.</summary>
    public T CreateInstance(Template template)
    {
        var copy = Engine.Instantiate(template, Transform);
        return copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name}.");
    }

    public void ReturnInstanceToPool(string key, T instance)
    {
        if (!_pool.TryGetValue(key, out var queue))
        {
            queue = new Queue<T>();
            _pool[key] = queue;
        }

        queue.Enqueue(instance);
    }

    /// <summary>How many instances wait under the key.</summary>
    public int PooledCount(string key) => _pool.TryGetValue(key, out var queue) ? queue.Count : 0;
}
