/*
 * Turns a pointer press into a physics ray from the main camera and knocks over the mannequin it
 * meets; Awake fetches the engine services that Update relies on.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Sandbox;

/// <summary>A click on a mannequin (not on the UI) knocks it over into a ragdoll.</summary>
public sealed class DemoClicker : Component
{
    private PhysicsWorld? _physics;
    private RenderWorld? _render;
    private EventSystem? _events;

    protected override void Awake()
    {
        _physics = PhysicsWorld.For(Engine);
        _render = RenderWorld.For(Engine);
        _events = UISystem.For(Engine).Events;
    }

    protected override void Update()
    {
        if (!Input.GetPointerDown() || _events!.PressStartedOnUI || _render!.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        // Colliders sit on the body parts and DemoMannequin on their root, hence the search
        // through parents.
        if (_physics!.Raycast(ray.Origin, ray.Direction, 100f, LayerMask.Everything, out var hit)
            && hit.Collider.GetComponentInParent<DemoMannequin>() is { } mannequin)
        {
            // Ragdoll ignores a mannequin that is already down, so clicking it again adds no push.
            mannequin.Ragdoll(ray.Direction * 12f + new Vector3(0f, 2f, 0f), hit.Point);
        }
    }
}
