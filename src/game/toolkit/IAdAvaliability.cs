namespace Brask.BraskToolKit.Runtime;

/// <summary>Tells whether an ad of a kind is ready.</summary>
public interface IAdAvaliability
{
    bool IsAdAvaliable(AdTypes type);
}
