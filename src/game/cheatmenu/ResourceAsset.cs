using Fletch.Platform.Resources;

namespace Module.CheatMenu;

/// <summary>A resource named by path, loaded from the registry on first use and kept afterwards.</summary>
public sealed class ResourceAsset<T>
    where T : class
{
    private readonly ResourceRegistry _resources;
    private T? _asset;

    public ResourceAsset(ResourceRegistry resources, string path)
    {
        _resources = resources;
        Path = path;
    }

    /// <summary>The folder and the name are joined as they are, without a separator: the folder carries its own slash.</summary>
    public ResourceAsset(ResourceRegistry resources, string folder, string name)
        : this(resources, folder + name)
    {
    }

    public string Path { get; }

    /// <summary>The asset, loaded the first time; null while nothing of this type is registered at <see cref="Path"/>.</summary>
    public T? Value => _asset ??= _resources.Load<T>(Path);
}
