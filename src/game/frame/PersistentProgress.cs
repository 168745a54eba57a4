using Data;

namespace Infrastructure.Services;

/// <summary>Holds the one live progress record, shared and changed in place by everyone who uses it.</summary>
public sealed class PersistentProgress
{
    /// <summary>Empty until start-up loads or creates the progress.</summary>
    public PlayerProgress? Progress { get; set; }

    /// <summary>A level the run was asked to start in instead of the stored one, if any (see <see cref="Services.StartLevelOnce"/>).</summary>
    public StartLevelOnce? StartLevel { get; init; }
}
