namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>The status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
