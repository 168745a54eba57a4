namespace Brask.BraskToolKit.Runtime;

/// <summary>Brings a service up at toolkit start-up.</summary>
public interface ISDKInit
{
    void Initilize();
}
