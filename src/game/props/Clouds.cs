using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level;

/// <summary>
/// A group of clouds that bob gently: every cloud below the group's own object drifts up or down to a height of its own between
/// −1 and 1 and back, 5 seconds a way, for ever. The group's object itself (entry 0) stays.
/// </summary>
public class Clouds : Component
{
    private const float DriftTime = 5f;
    private const float DriftRange = 1f;

    /// <summary>The group's transform first, then its descendants in hierarchy order; filled on the first frame when left empty.</summary>
    public List<Transform> CloudsTransforms { get; } = new(8);

    /// <summary>Draws each cloud's height (its own generator for repeatable drifts; the engine's by default).</summary>
    public Random? Random { get; set; }

    protected override void Start()
    {
        if (CloudsTransforms.Count == 0)
        {
            CloudsTransforms.Add(Transform);
            Collect(Transform);
        }

        var random = Random ?? Engine.Random;
        for (var i = 1; i < CloudsTransforms.Count; i++)
        {
            var height = (float)(random.NextDouble() * 2.0 - 1.0) * DriftRange;
            Tweens.MoveLocalY(CloudsTransforms[i], height, DriftTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    private void Collect(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            CloudsTransforms.Add(child);
            Collect(child);
        }
    }
}
