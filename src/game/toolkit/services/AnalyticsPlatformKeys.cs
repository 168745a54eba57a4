namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>The analytics service's settings: session handling, build number and one game key and secret key per platform.</summary>
public sealed class AnalyticsPlatformKeys
{
    public bool UseManualSessionHandling { get; set; }

    public bool SubmitBuildNumber { get; set; }

    /// <summary>Platform names ("Android", ...); the keys below are kept at the same positions.</summary>
    public List<string> Platforms { get; } = new();

    public List<string> GameKeys { get; } = new();

    public List<string> SecretKeys { get; } = new();

    /// <summary>Adds <paramref name="platform"/> when missing and returns its position.</summary>
    public int IndexOf(string platform)
    {
        var index = Platforms.IndexOf(platform);
        if (index >= 0)
        {
            return index;
        }

        Platforms.Add(platform);
        GameKeys.Add(string.Empty);
        SecretKeys.Add(string.Empty);
        return Platforms.Count - 1;
    }
}
