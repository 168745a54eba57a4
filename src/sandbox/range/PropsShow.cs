using Fletch.Platform.Scene;
using Level;

namespace Fletch.Sandbox;

/// <summary>
/// Sets the props range off by itself, for a look without a mouse: the chain, then the glass and the gem crate, then the other
/// props one by one.
/// </summary>
public sealed class PropsShow : Component
{
    private const float Between = 0.35f;

    private float _time;
    private int _step;
    private int _next;

    /// <summary>What the show sets off.</summary>
    public Targets? Props { get; set; }

    /// <summary>Seconds of real time before the chain goes off.</summary>
    public float Delay { get; set; } = 0.5f;

    protected override void Update()
    {
        if (Props is not { } props)
        {
            return;
        }

        _time += Time.UnscaledDeltaTime;
        if (_step == 0 && _time >= Delay)
        {
            _step = 1;
            props.Chain.Activate();
        }
        else if (_step == 1 && _time >= Delay + 0.3f)
        {
            _step = 2;
            props.Glass.BreakGlass();
            props.GemCrate.Activate();
        }
        else if (_step == 2 && _next < props.Others.Count && _time >= Delay + 0.6f + (_next * Between))
        {
            props.Others[_next++].Activate();
        }
    }

    /// <summary>The first explosive of the chain, the glass pane, the crate with the gem and the other props in the order they go.</summary>
    public sealed record Targets(Tnt Chain, WallGlass Glass, ObjectOfDestruction GemCrate, IReadOnlyList<IInteractiveObject> Others);
}
