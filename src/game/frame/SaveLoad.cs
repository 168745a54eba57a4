using Data;
using Fletch.Platform.Logging;
using Fletch.Platform.Serialization;
using Fletch.Platform.Storage;

namespace Infrastructure.Services;

/// <summary>Reads and writes the progress record as JSON under the store key "Progress".</summary>
public sealed class SaveLoad
{
    public const string ProgressKey = "Progress";

    private readonly PersistentProgress _persistentProgress;
    private readonly KeyValueStore _store;
    private readonly Log _log;

    public SaveLoad(PersistentProgress persistentProgress, KeyValueStore store, Log log)
    {
        _persistentProgress = persistentProgress;
        _store = store;
        _log = log;
    }

    /// <summary>
    /// The stored progress, or null when nothing is stored. Stored text that is not a valid progress record is treated as no
    /// progress (a warning says so), so a damaged value starts a new game instead of crashing the start-up.
    /// </summary>
    public PlayerProgress? LoadProgress()
    {
        var json = _store.GetString(ProgressKey);
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        if (!JsonRecords.TryFromJson<PlayerProgress>(json, out var progress, out var error) || progress?.GameData == null)
        {
            _log.Warning($"Stored progress under '{ProgressKey}' could not be read ({error ?? "no game data"}); starting a new progress.");
            return null;
        }

        return progress;
    }

    /// <summary>Writes the live record, replacing the stored text. The store reaches the disk at the end of the frame.</summary>
    public void SaveProgress()
    {
        if (_persistentProgress.Progress == null)
        {
            _log.Warning("SaveProgress called before any progress was loaded; nothing saved.");
            return;
        }

        _store.SetString(ProgressKey, _persistentProgress.Progress.ToJson());
    }
}
