/*
 * Runs the engine without a window so that tests can advance physics by an exact number of steps
 * and then inspect the result. The rig's constructor wires log, host and physics world together,
 * and its builders put props into the persistent scene, where they stay as frames run through
 * Steps or Seconds. A ContactLog added to a prop's object turns its callbacks into strings such as
 * "trigger+ Wall", which tests compare as an ordered list.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

/// <summary>A headless engine whose frames each run exactly one physics step, and builders for the usual props.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(float fixedStep = Fletch.Platform.Time.EngineTime.DefaultFixedDeltaTime)
    {
        Log = new Log { MinimumLevel = LogLevel.Warning };
        // The sink is attached before the host exists, so warnings raised while the engine starts
        // are captured too.
        Sink = new MemorySink();
        Log.AddSink(Sink);
        Host = new HeadlessHost(new Fletch.Platform.EngineOptions { Log = Log }, frameDelta: fixedStep);
        // Must equal the host's frame delta: a longer frame would owe several steps, a shorter one
        // sometimes none, and Steps would miscount.
        Host.Engine.Time.FixedDeltaTime = fixedStep;
        World = PhysicsWorld.For(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public Log Log { get; }

    public MemorySink Sink { get; }

    public PhysicsWorld World { get; }

    public Fletch.Platform.Scene.Scene Scene => Host.Engine.Scenes.PersistentScene;

    public float FixedStep => Host.Engine.Time.FixedDeltaTime;

    /// <summary>Runs <paramref name="steps"/> physics steps (one per frame).</summary>
    public void Steps(int steps) => Host.RunFrames(steps);

    /// <summary>
    /// Rounds to the nearest whole step, because a quotient just under an integer would lose a step
    /// to the cast; 3 seconds at a 0.02 step gives 150.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / FixedStep));

    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public BoxCollider Floor() => StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Static because the object gets no Rigidbody. Size is the full edge length, centred on the
    /// position.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        Scene.Add(obj);
        return box;
    }

    /// <summary>
    /// Gravity keeps its default; callers that want a floating body clear UseGravity on the
    /// returned one.
    /// </summary>
    public Rigidbody Box(string name, Vector3 position, Vector3 size, bool kinematic = false, float mass = 1f, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        var body = obj.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic });
        Scene.Add(obj);
        return body;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius, bool kinematic = false, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new SphereCollider { Radius = radius });
        var body = obj.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic });
        Scene.Add(obj);
        return body;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact callback its object receives, in order.</summary>
internal sealed class ContactLog : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
{
    public List<string> Events { get; } = new();

    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Runs for trigger enters only, after the event is recorded, so a handler already finds it in
    /// Events.
    /// </summary>
    public Action<Collider>? OnEnter { get; set; }

    /// <summary>
    /// Matches by prefix, so "trigger+" counts enters of any object, and "trigger+ Wall 1" also
    /// counts "trigger+ Wall 12".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other)
    {
        Events.Add("trigger+ " + other.Name);
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Events.Add("trigger- " + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision+ " + collision.Collider.Name);
        // The callback object is reused, so keep a copy.
        Collisions.Add(new Collision
        {
            ThisCollider = collision.ThisCollider,
            Collider = collision.Collider,
            Point = collision.Point,
            Normal = collision.Normal,
            RelativeVelocity = collision.RelativeVelocity,
        });
    }

    public void OnCollisionExit(Collision collision) => Events.Add("collision- " + collision.Collider.Name);
}
