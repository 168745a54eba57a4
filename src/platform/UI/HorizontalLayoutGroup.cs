namespace Fletch.Platform.UI;

/// <summary>Lays children out left to right in one row (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    /// <summary>A row with no spacing, padding or size control.</summary>
    public HorizontalLayoutGroup()
        : base(0)
    {
    }
}
