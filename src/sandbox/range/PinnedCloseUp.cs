using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>
/// For pictures of a pinned body: once the range's auto archer has dropped an enemy, a second camera drawn over the
/// player's view frames the dead enemy that hangs highest (the one an arrow holds to the wall) from close by.
/// </summary>
public sealed class PinnedCloseUp : Component
{
    private readonly List<CharacterRagdoll> _ragdolls = new();
    private Camera? _camera;
    private int _frames;

    /// <summary>Frames before the close-up starts looking; the archer needs a few shots first.</summary>
    public int WaitFrames { get; set; } = 300;

    protected override void Start()
    {
        var view = SceneObject.AddChild("Close-up Camera");
        _camera = view.AddComponent(new Camera { FieldOfView = 45f, Depth = 10f, FarClip = 300f });
        _camera.Enabled = false;
        SceneObject.Scene!.FindObjectsOfType(_ragdolls);
    }

    protected override void LateUpdate()
    {
        if (++_frames < WaitFrames || _camera == null)
        {
            return;
        }

        Transform? best = null;
        for (var i = 0; i < _ragdolls.Count; i++)
        {
            var ragdoll = _ragdolls[i];
            if (!ragdoll.IsDied || ragdoll.SceneObject.GetComponentInParent<Resident>() != null)
            {
                continue;
            }

            var chest = ragdoll.Transform.FindDeep(Fletch.Platform.Animation.HumanoidBones.Chest);
            if (chest != null && (best == null || chest.Position.Y > best.Position.Y))
            {
                best = chest;
            }
        }

        if (best == null)
        {
            return;
        }

        // From the player's side of the wall, a little above and to the right.
        var target = best.Position;
        var eye = target + new Vector3(1.8f, 0.5f, 4.4f);
        _camera.Transform.Position = eye;
        _camera.Transform.LookAt(target);
        _camera.Enabled = true;
    }
}
