using System.Numerics;
using Fletch.Platform.Scene;
using SceneTransform = Fletch.Platform.Scene.Transform;

namespace Fletch.Platform.Animation;

// Finding the controller's bones under this object and their rest poses.
public sealed partial class Animator
{
    private readonly Dictionary<SceneTransform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _restPoses = new();
    private bool _bound;
    private SceneTransform?[] _bones = Array.Empty<SceneTransform?>();

    /// <summary>Number of the controller's bones found under this object at the last bind.</summary>
    public int BoundBoneCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _bones.Length; i++)
            {
                if (_bones[i] != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Finds the bones and the event receivers again (after bones were added or renamed, or receivers added after an event
    /// had already fired). Playback and parameters carry on; bones seen before keep the rest pose they had when first bound.
    /// Allocates; not for every frame.
    /// </summary>
    public void Rebind() => Bind();

    private void Bind()
    {
        _bound = false;
        var layout = _layout;
        if (layout == null || !IsAttached)
        {
            _bones = Array.Empty<SceneTransform?>();
            _receivers = Array.Empty<Action<AnimationEvent>[]?>();
            return;
        }

        var keys = layout.BoneKeys;
        _bones = new SceneTransform?[keys.Length];
        _rest = new PoseBuffer(keys.Length);
        List<string>? missing = null;
        for (var i = 0; i < keys.Length; i++)
        {
            var bone = FindBone(keys[i]);
            _bones[i] = bone;
            if (bone == null)
            {
                (missing ??= new List<string>()).Add(keys[i]);
                continue;
            }

            if (!_restPoses.TryGetValue(bone, out var rest))
            {
                rest = (bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
                _restPoses.Add(bone, rest);
            }

            _rest.Positions[i] = rest.Position;
            _rest.Rotations[i] = rest.Rotation;
            _rest.Scales[i] = rest.Scale;
        }

        var keepFrozen = _sourceFrozen && _source.Count == keys.Length;
        var frozen = keepFrozen ? _source : null;
        _output = new PoseBuffer(keys.Length);
        _output.CopyFrom(_rest);
        _source = frozen ?? new PoseBuffer(keys.Length);
        _target = new PoseBuffer(keys.Length);
        _scratch = new PoseBuffer(keys.Length);
        _sourceFrozen = keepFrozen;

        if (missing != null)
        {
            Warn($"Animator on '{Name}': bones of controller '{_controller!.Name}' not found under it: {string.Join(", ", missing)}");
        }

        // Receivers are looked up when their event first fires, so components added after this bind still hear it.
        _receivers = new Action<AnimationEvent>[]?[layout.EventSlotNames.Length];
        _bound = true;
    }

    private SceneTransform? FindBone(string key)
    {
        if (key.Length == 0)
        {
            return Transform;
        }

        return key.Contains('/') ? Transform.Find(key) : FindByName(Transform, key);
    }

    private static SceneTransform? FindByName(SceneTransform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponent<Animator>() != null)
            {
                // A nested rig (a weapon with its own animator) animates its own bones.
                continue;
            }

            if (child.SceneObject.Name == name)
            {
                return child;
            }

            var found = FindByName(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
