/*
 * Contract for reporting an ad action with its type, SDK name and placement.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>Sends ad events.</summary>
public interface IAdEvents
{
    void SendAdEvent(AdActionsEnum adAction, AdTypes adType, string adSdkName, string adPlacement);
}
