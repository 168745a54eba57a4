namespace Content;

/// <summary>A level file that cannot be built, with every problem found in it (the reader does not stop at the first).</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>Creates the exception from at least one error.</summary>
    public LevelFileException(IReadOnlyList<LevelFileError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    /// <summary>The problems, in the order they appear in the file.</summary>
    public IReadOnlyList<LevelFileError> Errors { get; }
}
