namespace Fletch.Platform.UI;

/// <summary>One laid-out line of a label: its text and width in canvas units.</summary>
internal readonly record struct LabelLine(string Text, float Width);
