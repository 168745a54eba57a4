using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// <see cref="RigidbodyArrayOperations"/> for a ragdoll: also the character joints under this object, their projection and
/// pre-processing, and the switch between animated (kinematic, no gravity) and loose (dynamic, falling).
/// </summary>
public class RagdollOperations : RigidbodyArrayOperations
{
    /// <summary>Title of the level-editing command that runs <see cref="TryFixJitterAndArtifacts"/>.</summary>
    public const string TryFixJitterMethodTitle = "Try Fix Ragdoll Jitter And Artifacts";

    /// <summary>Joint projection distance the jitter fix sets.</summary>
    public const float DefaultProjectionDistance = 0.1f;

    /// <summary>Joint projection angle the jitter fix sets, in degrees.</summary>
    public const float DefaultProjectionAngle = 180f;

    private readonly List<CharacterJoint> _characterJoints = new(16);
    private float _projectionDistance = DefaultProjectionDistance;
    private float _projectionAngle = DefaultProjectionAngle;

    /// <summary>Name of the physics layer of the bones; its bones stop colliding with each other after the jitter fix.</summary>
    public string RagdollLayer { get; set; } = "Ragdoll";

    /// <summary>Joint projection applied by <see cref="RigidbodyArrayOperations.ApplyAll"/>.</summary>
    public bool EnableProjectionOnApply { get; set; } = true;

    /// <summary>Joint pre-processing applied by <see cref="RigidbodyArrayOperations.ApplyAll"/>.</summary>
    public bool EnablePreprocessingOnApply { get; set; } = true;

    /// <summary>Joint projection distance applied when projection is on, in metres.</summary>
    public float ProjectionDistance
    {
        get => _projectionDistance;
        set => _projectionDistance = MathF.Max(0f, value);
    }

    /// <summary>Joint projection angle applied when projection is on, in degrees.</summary>
    public float ProjectionAngle
    {
        get => _projectionAngle;
        set => _projectionAngle = MathF.Max(0f, value);
    }

    /// <summary>The managed joints.</summary>
    public IReadOnlyList<CharacterJoint> CharacterJoints => _characterJoints;

    /// <summary>Projection on or off for every joint.</summary>
    public void SetProjectionStatus(bool status)
    {
        for (var i = 0; i < _characterJoints.Count; i++)
        {
            _characterJoints[i].EnableProjection = status;
        }
    }

    /// <summary>Projection on for every joint.</summary>
    public void EnableProjection() => SetProjectionStatus(true);

    /// <summary>Projection off for every joint.</summary>
    public void DisableProjection() => SetProjectionStatus(false);

    /// <summary>Pre-processing on or off for every joint.</summary>
    public void SetPreprocessingStatus(bool status)
    {
        for (var i = 0; i < _characterJoints.Count; i++)
        {
            _characterJoints[i].EnablePreprocessing = status;
        }
    }

    /// <summary>Pre-processing on for every joint.</summary>
    public void EnablePreprocessing() => SetPreprocessingStatus(true);

    /// <summary>Pre-processing off for every joint.</summary>
    public void DisablePreprocessing() => SetPreprocessingStatus(false);

    /// <summary>Projection distance of every joint, in metres.</summary>
    public void SetProjectionDistance(float distance)
    {
        for (var i = 0; i < _characterJoints.Count; i++)
        {
            _characterJoints[i].ProjectionDistance = distance;
        }
    }

    /// <summary>Projection angle of every joint, in degrees.</summary>
    public void SetProjectionAngle(float angle)
    {
        for (var i = 0; i < _characterJoints.Count; i++)
        {
            _characterJoints[i].ProjectionAngle = angle;
        }
    }

    /// <summary>Lets the body fall: dynamic, then gravity on.</summary>
    public void EnableRagdoll()
    {
        SetKinematic(false);
        SetGravity(true);
    }

    /// <summary>Hands the body back to animation: kinematic, then gravity off.</summary>
    public void DisableRagdoll()
    {
        SetKinematic(true);
        SetGravity(false);
    }

    /// <summary>Projection and pre-processing on with the default distance and angle; bones of the ragdoll layer stop colliding with each other.</summary>
    public void TryFixJitterAndArtifacts()
    {
        EnableProjection();
        EnablePreprocessing();
        SetProjectionDistance(DefaultProjectionDistance);
        SetProjectionAngle(DefaultProjectionAngle);
        if (RagdollLayer.Length > 0)
        {
            var layer = Layers.NameToLayer(RagdollLayer);
            if (layer >= 0)
            {
                PhysicsWorld.For(Engine).IgnoreLayerCollision(layer, layer);
            }
        }
    }

    protected override void OnRefresh()
    {
        _characterJoints.Clear();
        SceneObject.GetComponentsInChildren(_characterJoints, includeInactive: true);
    }

    protected override void OnApply()
    {
        SetProjectionStatus(EnableProjectionOnApply);
        SetPreprocessingStatus(EnablePreprocessingOnApply);
        if (EnableProjectionOnApply)
        {
            SetProjectionDistance(_projectionDistance);
            SetProjectionAngle(_projectionAngle);
        }
    }
}
