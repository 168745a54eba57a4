namespace Fletch.Platform.UI;

/// <summary>Lays children out top to bottom in one column (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    /// <summary>A column with no spacing, padding or size control.</summary>
    public VerticalLayoutGroup()
        : base(1)
    {
    }
}
