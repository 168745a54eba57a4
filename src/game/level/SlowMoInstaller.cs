using Fletch.Platform.Injection;

namespace Level;

/// <summary>The level scene's installer of slow motion: binds the scene's own <see cref="SlowMoSystem"/> in the scene container.</summary>
public sealed class SlowMoInstaller
{
    private readonly SlowMoSystem _slowMoSystem;

    public SlowMoInstaller(SlowMoSystem slowMoSystem)
    {
        _slowMoSystem = slowMoSystem;
    }

    /// <summary>Binds the existing component as the single instance; call while the scene is built, before it starts.</summary>
    public void InstallBindings(DiContainer container) => container.BindInstance(_slowMoSystem);
}
