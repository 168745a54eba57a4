using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace UI;

/// <summary>
/// The victory screen's strip of markers for the current block of ten levels: played levels ticked, the one just won pulsing,
/// and a highlighted band up to the marker of the next level to play.
/// </summary>
public sealed class RoadMap : Component
{
    private const int BlockLength = 10;

    private RoadCheck[] _elements = [];

    public IReadOnlyList<RoadCheck> Elements => _elements;

    /// <summary>
    /// Makes now the marker numbers <see cref="ShowRoadMap"/> shows for <paramref name="level"/>, so that showing them on the
    /// victory frame allocates nothing; for the level loading and the one after it.
    /// </summary>
    public void PrepareRoadMap(int level)
    {
        var inBlock = level % BlockLength;
        if (inBlock == 0)
        {
            return;
        }

        for (var i = 0; i < _elements.Length; i++)
        {
            _elements[i].PrepareLevel(level - inBlock + 1 + i);
        }
    }

    /// <summary>Lays the markers out for the player's level number (from 1). <paramref name="delay"/> is not used.</summary>
    public void ShowRoadMap(int level, float delay)
    {
        var inBlock = level % BlockLength;
        if (inBlock == 0)
        {
            for (var i = 0; i < _elements.Length; i++)
            {
                _elements[i].ShowYellowBack(true);
                _elements[i].ShowDone(true);
            }

            if (_elements.Length > 0)
            {
                _elements[^1].ShowDoneAnimation();
            }

            return;
        }

        if (_elements.Length == 0)
        {
            return;
        }

        _elements[0].ShowYellowBack(true);
        for (var i = 0; i < _elements.Length; i++)
        {
            var markerLevel = level - inBlock + 1 + i;
            _elements[i].SetLevel(markerLevel);
            if (i + 1 < _elements.Length)
            {
                _elements[i + 1].ShowYellowBack(markerLevel <= level);
            }

            _elements[i].ShowDone(markerLevel <= level);
            if (markerLevel == level)
            {
                _elements[i].ShowDoneAnimation();
            }
        }
    }

    /// <summary>Pulses <paramref name="target"/> to 1.4 times its size and back within 0.4 s.</summary>
    public void ShowAnimation(Transform target) => Tweens.Scale(target, 1.4f, 0.2f).SetLoops(2, LoopType.Yoyo);

    /// <summary>The block start below <paramref name="n"/>: 13 → 10, 20 → 20.</summary>
    public static int RoundToTen(int n) => n / BlockLength * BlockLength;

    /// <summary>The level's place in its block, 1 to 10: 13 → 3, 20 → 10.</summary>
    public static int CalculateModule(int level)
    {
        var module = level % BlockLength;
        return module == 0 ? BlockLength : module;
    }

    internal RoadMap(RoadCheck[] elements) => _elements = elements;
}
