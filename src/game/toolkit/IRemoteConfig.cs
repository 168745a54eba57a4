namespace Brask.BraskToolKit.Runtime;

/// <summary>Takes its values from remote configuration.</summary>
public interface IRemoteConfig
{
    void UpdateConfigs();

    void Init(RemoteConfigsHandler handler);
}
