using Data;
using Fletch.Platform.Logging;
using Fletch.Platform.Serialization;
using Fletch.Platform.Storage;
using StaticData;

namespace Infrastructure.Services;

/// <summary>Reads and writes the progress record as JSON under the store key "Progress".</summary>
public sealed class SaveLoad
{
    public const string ProgressKey = "Progress";

    // Room for a progress record's text: a few hundred characters now, with room to grow.
    private const int ReservedProgressChars = 4096;

    private const int MaxProblemLength = 200;

    private readonly PersistentProgress _persistentProgress;
    private readonly KeyValueStore _store;
    private readonly Log _log;
    private bool _storedTextMustStay;
    private bool _refusalLogged;
    private readonly ProgressWriter _writer = new();

    public SaveLoad(PersistentProgress persistentProgress, KeyValueStore store, Log log)
    {
        _persistentProgress = persistentProgress;
        _store = store;
        _log = log;
        // The first save of a run comes on a play frame (the first level won): its buffer is made here.
        _store.ReserveText(ProgressKey, ReservedProgressChars);
    }

    /// <summary>
    /// False while saves do not reach the disk (the data folder cannot be written, or the save file cannot be read and is kept
    /// as it is); the HUD shows a notice meanwhile.
    /// </summary>
    public bool CanSave => _store.CanSave && !_storedTextMustStay;

    /// <summary>
    /// The stored progress, or null when nothing is stored. Stored text that is not a valid progress record gives null too,
    /// after a copy of it is kept beside the save file (a warning names it), so the new progress that replaces it loses
    /// nothing; when no copy can be made the stored text is never overwritten in this run. Unknown or missing members and
    /// values out of range are reported, and the values are brought into range.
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
            KeepUnreadableText(ProgressCheck.Excerpt(error ?? "no game data", MaxProblemLength));
            return null;
        }

        ProgressCheck.ReportMembers(json, _log.Warning);
        ProgressCheck.Normalize(progress.GameData, _log.Warning);
        return progress;
    }

    /// <summary>
    /// Makes the progress's <c>Level</c> one of the levels of <paramref name="levels"/>: a stored name that is not (a level
    /// renamed or left out, another scene, an edited save) becomes the level the stored <c>LevelNumber</c> falls on in the
    /// list, with a warning. True when the name was changed.
    /// </summary>
    public bool KeepLevelOnList(GameData data, GameStaticData levels)
    {
        if (data.Level != null && levels.GetLevelNumber(data.Level) > 0)
        {
            return false;
        }

        var count = levels.GetCountLevels();
        var level = count > 0 && data.LevelNumber >= 1 ? levels.Levels[(data.LevelNumber - 1) % count] : GameData.FirstLevel;
        _log.Warning($"The stored level \"{ProgressCheck.Excerpt(data.Level)}\" is not a level of this game; starting \"{level}\", "
            + $"where level number {data.LevelNumber} falls in the list.");
        data.Level = level;
        return true;
    }

    /// <summary>Writes the live record, replacing the stored text. The store reaches the disk at the end of the frame.</summary>
    public void SaveProgress()
    {
        if (_persistentProgress.Progress == null)
        {
            _log.Warning("SaveProgress called before any progress was loaded; nothing saved.");
            return;
        }

        if (_storedTextMustStay)
        {
            if (!_refusalLogged)
            {
                _refusalLogged = true;
                _log.Error("Progress is not saved in this run: the stored progress could not be read nor copied aside, and saving would overwrite it.");
            }

            return;
        }

        _store.SetString(ProgressKey, _writer.Write(_persistentProgress.Progress));
    }

    private void KeepUnreadableText(string problem)
    {
        var copy = _store.CopyValueAside(ProgressKey);
        if (copy != null)
        {
            _log.Warning($"Stored progress under '{ProgressKey}' could not be read ({problem}); kept it in {copy} and starting a new progress.");
            return;
        }

        _storedTextMustStay = true;
        _log.Warning($"Stored progress under '{ProgressKey}' could not be read ({problem}) nor copied aside; starting a new progress "
            + "that is not saved in this run, so the stored one stays as it is.");
    }
}
