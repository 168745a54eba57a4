namespace Brask.BraskToolKit.Runtime;

/// <summary>Part of the toolkit's offer; holds nothing and takes part in no flow.</summary>
public sealed class EventConverter
{
}
