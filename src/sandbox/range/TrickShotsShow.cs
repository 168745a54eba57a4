using CharacterLevel;
using Fletch.Platform.Scene;
using Level;

namespace Fletch.Sandbox;

/// <summary>Sets the trick-shot range's stops off one after the other, in real time, for a look at each outcome.</summary>
public sealed class TrickShotsShow : Component
{
    private const float Between = 0.6f;

    private float _time;
    private int _step;

    /// <summary>What the show sets off.</summary>
    public Stops? Targets { get; set; }

    protected override void Update()
    {
        if (Targets is not { } stops)
        {
            return;
        }

        _time += Time.UnscaledDeltaTime;
        if (_time < Between * (_step + 1))
        {
            return;
        }

        switch (_step++)
        {
            case 0:
                stops.Apple.Activate();
                break;
            case 1:
                stops.BottleHolder.Ragdoll.MakeRagdoll();
                break;
            case 2:
                for (var i = 0; i < stops.Plates.Length; i++)
                {
                    stops.Plates[i].Activate();
                }

                break;
            case 3:
                stops.Chain.Activate();
                break;
        }
    }

    /// <summary>The apple on a head, the bottle holder, the barbell's plates and the first explosive of the field.</summary>
    public sealed record Stops(ObjectOfDestruction Apple, Resident BottleHolder, ObjectOfDestruction[] Plates, Tnt Chain);
}
