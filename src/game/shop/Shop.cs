using Fletch.Platform.Scene;
using Infrastructure.Services;

namespace UI.Shop;

/// <summary>The weapon shop. Initialised once the progress is known.</summary>
public sealed class Shop : Component
{
    private PersistentProgress? _progress;
    private SaveLoad? _saveLoad;

    public bool IsInitialized => _progress != null;

    public void Init(PersistentProgress progress, SaveLoad saveLoad)
    {
        _progress = progress;
        _saveLoad = saveLoad;
    }
}
