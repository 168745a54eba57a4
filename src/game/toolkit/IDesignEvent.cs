/*
 * Contract for sending a named event with string values by key.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>Sends design events.</summary>
public interface IDesignEvent
{
    void SendDesignEvent(string eventName, Dictionary<string, string> values);
}
