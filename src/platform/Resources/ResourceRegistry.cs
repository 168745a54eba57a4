using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Logging;

namespace Fletch.Platform.Resources;

/// <summary>
/// Named assets by path ("BraskGames/SdkKeySettings"): forward slashes, compared ordinally (case matters); backslashes
/// and leading slashes are normalised away. Assets registered with a loader are built on first <see cref="Load{T}"/>,
/// cached, and owned by the registry: unloading disposes them when they are <see cref="IDisposable"/>. Assets registered
/// as instances belong to the caller and are never disposed. Main thread only.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <summary>A registry that reports failing loaders and disposals to <paramref name="log"/> (silent when null).</summary>
    public ResourceRegistry(Log? log = null)
    {
        _log = log ?? Log.Silent();
    }

    /// <summary>Number of registered paths.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Registers a loader that runs on the first <see cref="Load{T}"/> of <paramref name="path"/>; its result is cached
    /// until unloaded. Replaces an earlier registration of the same path, unloading what it had built.
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty or only slashes.</exception>
    public void Register<T>(string path, Func<T> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Put(path, new Entry(loader, null));
    }

    /// <summary>
    /// Registers a ready asset under <paramref name="path"/>. The caller keeps ownership: unloading leaves it registered
    /// and undisposed. Replaces an earlier registration of the same path, unloading what it had built.
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty or only slashes.</exception>
    public void RegisterInstance<T>(string path, T asset)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        Put(path, new Entry(null, asset));
    }

    /// <summary>
    /// The asset at <paramref name="path"/>, running its loader the first time. Null when nothing is registered there,
    /// when the asset is not a <typeparamref name="T"/>, or when the loader returns null or throws (logged as an error;
    /// the next load tries again). Never throws.
    /// </summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (!TryFind(path, out var key, out var entry))
        {
            return null;
        }

        if (entry.Asset is null && entry.Loader is not null)
        {
            if (entry.Loading)
            {
                _log.Error($"Resource '{key}' needs itself to load; giving up.");
                return null;
            }

            entry.Loading = true;
            try
            {
                entry.Asset = entry.Loader();
            }
            catch (Exception exception)
            {
                _log.Error($"Loading resource '{key}' failed", exception);
            }
            finally
            {
                entry.Loading = false;
            }
        }

        return entry.Asset as T;
    }

    /// <summary>True when something is registered at <paramref name="path"/>, loaded or not.</summary>
    public bool Contains(string path) => TryFind(path, out _, out _);

    /// <summary>True when the asset at <paramref name="path"/> is in memory (built by its loader, or registered as an instance).</summary>
    public bool IsLoaded(string path) => TryFind(path, out _, out var entry) && entry.Asset is not null;

    /// <summary>
    /// Drops the cached asset built by the loader at <paramref name="path"/>, disposing it if it is <see cref="IDisposable"/>;
    /// the next load runs the loader again. Anyone still holding the old asset holds a disposed object.
    /// Instances registered directly are left alone. Unknown paths are ignored.
    /// </summary>
    public void Unload(string path)
    {
        if (TryFind(path, out var key, out var entry))
        {
            Release(key, entry);
        }
    }

    /// <summary>Unloads every asset built by a loader (as <see cref="Unload"/>); registrations stay.</summary>
    public void UnloadAll()
    {
        foreach (var (key, entry) in _entries)
        {
            Release(key, entry);
        }
    }

    /// <summary>Removes the registration at <paramref name="path"/>, unloading first. False when nothing was registered.</summary>
    public bool Remove(string path)
    {
        if (!TryFind(path, out var key, out var entry))
        {
            return false;
        }

        Release(key, entry);
        _entries.Remove(key);
        return true;
    }

    /// <summary>The registry's form of a path: forward slashes, no leading slash.</summary>
    public static string NormalizePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\\'))
        {
            path = path.Replace('\\', '/');
        }

        return path.TrimStart('/');
    }

    private void Put(string path, Entry entry)
    {
        var key = NormalizePath(path);
        if (key.Length == 0)
        {
            throw new ArgumentException("A resource path needs a name.", nameof(path));
        }

        if (_entries.TryGetValue(key, out var previous))
        {
            Release(key, previous);
        }

        _entries[key] = entry;
    }

    private bool TryFind(string? path, out string key, [NotNullWhen(true)] out Entry? entry)
    {
        key = path is null ? string.Empty : NormalizePath(path);
        entry = null;
        return key.Length > 0 && _entries.TryGetValue(key, out entry);
    }

    private void Release(string key, Entry entry)
    {
        if (entry.Loader is null || entry.Asset is null)
        {
            return;
        }

        var asset = entry.Asset;
        entry.Asset = null;
        if (asset is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception exception)
            {
                _log.Error($"Disposing resource '{key}' failed", exception);
            }
        }
    }

    private sealed class Entry(Func<object>? loader, object? asset)
    {
        public Func<object>? Loader { get; } = loader;

        public object? Asset { get; set; } = asset;

        public bool Loading { get; set; }
    }
}
