using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

[Collection(Fletch.Tests.Platform.Physics.SoloPhysicsCollection.Name)]
public sealed class PhysicsAllocationTests
{
    private sealed class Shuttle : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        private float _time;

        public int Crossings { get; private set; }

        public float Phase { get; init; }

        public void OnTriggerEnter(Collider other) => Crossings++;

        public void OnTriggerExit(Collider other) => Crossings++;

        protected internal override void FixedUpdate()
        {
            _time += Time.FixedDeltaTime;
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(new Vector3(MathF.Sin(_time * 6f + Phase) * 3f, 1f + Phase * 0.3f, Phase));
        }
    }

    [Fact]
    public void SteadyStepsWithCallbacksAllocateNothing()
    {
        var rig = new PhysicsRig();
        rig.Floor();
        rig.StaticBox("Glass", new Vector3(0, 1.5f, 2), new Vector3(0.1f, 3, 6), trigger: true);
        for (var i = 0; i < 10; i++)
        {
            rig.Box("Crate" + i, new Vector3(i - 5f, 0.25f, -3), new Vector3(0.5f, 0.5f, 0.5f));
        }

        var shuttles = new List<Shuttle>();
        for (var i = 0; i < 5; i++)
        {
            var obj = new SceneObject("Shuttle" + i);
            obj.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.05f, 0.05f), IsTrigger = true });
            obj.AddComponent(new Rigidbody { IsKinematic = true });
            shuttles.Add(obj.AddComponent(new Shuttle { Phase = i }));
            rig.Scene.Add(obj);
        }

        rig.Seconds(3f);
        var crossingsBefore = shuttles.Sum(s => s.Crossings);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shuttles.Sum(s => s.Crossings) - crossingsBefore > 50, "the shuttles must keep crossing the glass");
        Assert.Equal(0, allocated);
    }
}
