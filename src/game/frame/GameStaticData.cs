using System.Globalization;

namespace StaticData;

/// <summary>The level list and the start-up scene's name. The list is generated: "Level 1" .. "Level N".</summary>
public sealed class GameStaticData
{
    private int _levelCount;
    private List<string> _levels = new();
    private string _initScene = "Init";
    private bool _initSceneLoaded;

    public GameStaticData(int levelCount, string initScene = "Init")
    {
        _levelCount = levelCount;
        _initScene = initScene;
        OnValidate();
    }

    public IReadOnlyList<string> Levels => _levels;

    public bool InitSceneLoaded => _initSceneLoaded;

    /// <summary>Regenerates the list from the count (a count of 0 or less keeps the list as it is) and clears the loaded flag.</summary>
    public void OnValidate()
    {
        _initSceneLoaded = false;
        if (_levelCount <= 0)
        {
            return;
        }

        _levels = new List<string>(_levelCount);
        for (var i = 1; i <= _levelCount; i++)
        {
            _levels.Add(string.Format(CultureInfo.InvariantCulture, "Level {0}", i));
        }
    }

    /// <summary>Changes the level count and regenerates the list.</summary>
    public void SetLevelCount(int levelCount)
    {
        _levelCount = levelCount;
        OnValidate();
    }

    public int GetCountLevels() => _levels.Count;

    /// <summary>Position counting from 1 of the first entry equal to <paramref name="levelName"/>; 0 when absent.</summary>
    public int GetLevelNumber(string levelName)
    {
        for (var i = 0; i < _levels.Count; i++)
        {
            if (string.Equals(_levels[i], levelName, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>The start-up scene's name; marks it as loaded.</summary>
    public string GetInitScene()
    {
        _initSceneLoaded = true;
        return _initScene;
    }

    /// <summary>The cycle of a running level number: levels 1..N are cycle 1, N+1..2N cycle 2, and so on.</summary>
    public int GetCycleNumber(int levelNumber)
    {
        var count = GetCountLevels();
        return count <= 0 ? 0 : (levelNumber + count - 1) / count;
    }
}
