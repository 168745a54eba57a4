namespace Content;

/// <summary>One thing wrong with a level file: which file, where in it (a JSON path such as <c>$.situations[1].characters[0].weapon</c>) and what.</summary>
public sealed record LevelFileError(string File, string Place, string Problem)
{
    /// <inheritdoc/>
    public override string ToString() => $"{File} {Place}: {Problem}";
}
