namespace Fletch.Platform.Scene;

/// <summary>Told when a transform's world placement may have changed after it was last read (so at most once between two reads).</summary>
internal interface ITransformListener
{
    void OnTransformChanged();
}
