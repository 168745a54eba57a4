namespace Fletch.Platform.Storage;

/// <summary>Placeholder: replaced by the real store.</summary>
public sealed class KeyValueStore
{
    /// <summary>Writes pending changes to disk.</summary>
    public void Flush()
    {
    }
}
