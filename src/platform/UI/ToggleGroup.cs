using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>Keeps at most one of its toggles on (tabs, exclusive choices). Toggles join by setting <see cref="Toggle.Group"/>.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                if (_toggles[i].IsOn)
                {
                    return _toggles[i];
                }
            }

            return null;
        }
    }

    /// <summary>The toggles in the group, in joining order.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], toggle))
            {
                _toggles[i].IsOn = false;
            }
        }
    }
}
