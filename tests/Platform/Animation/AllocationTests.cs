/*
 * Measures that fifteen animated characters allocate nothing per frame once warm. They share one
 * controller from BuildController, and a Driver on each runs it through walking, taunting,
 * dancing, idling and striking in a loop of 240 frames. StrikeCounter receives the strike clip's
 * event, which proves that the animation was really playing while the bytes were counted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Animation;

public sealed class AllocationTests
{
    private const int Characters = 15;

    [Fact]
    public void FifteenCharactersAnimateWithoutAllocating()
    {
        var controller = BuildController();
        using var host = new HeadlessHost();
        var receivers = new StrikeCounter[Characters];
        var animators = new Animator[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var character = host.Engine.CreateObject("Enemy " + i);
            character.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            HumanoidBones.CreateSkeleton(character);
            // The Animator has to be added before the Driver, which fetches it in Awake and uses
            // it in every Update.
            animators[i] = character.AddComponent(new Animator { Controller = controller });
            receivers[i] = character.AddComponent(new StrikeCounter());
            // Offsets run from 0 to 14 * 17 = 238, which spreads the characters over the 240-frame
            // loop so that they are in different states on the same frame.
            character.AddComponent(new Driver { Offset = i * 17 });
        }

        // Long enough for every character to pass every state and transition at least once.
        host.RunFrames(600);
        var strikesBefore = 0;

        // The callback takes the strike total just before measuring, so the warm-up strikes are
        // not counted. The 2400 frames are ten loops, or 150 strikes for fifteen characters.
        var allocated = AllocationProbe.Count(() => host.RunFrames(2400), beforeEach: () => strikesBefore = receivers.Sum(r => r.Strikes));

        Assert.Equal(0, allocated);
        // Each character strikes once per 240-frame round: the events really fired while measuring.
        Assert.Equal(Characters * 10, receivers.Sum(r => r.Strikes) - strikesBefore);
        // An animator that found no bones would also allocate nothing, so the bindings are checked
        // as well.
        Assert.All(animators, a => Assert.Equal(SampleClips.Walk().Curves.Count + 1, a.BoundBoneCount));
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Enemy");
        controller.AddFloat("Speed");
        controller.AddBool("Taunt");
        controller.AddBool("Dancing");
        controller.AddTrigger("AttackKnife");

        var idle = new ClipBuilder("Idle", 2f, looping: true)
            .Oscillate(HumanoidBones.Chest, Vector3.Zero, new Vector3(3f, 0f, 0f), cycles: 1f)
            .Oscillate(HumanoidBones.Head, Vector3.Zero, new Vector3(0f, 4f, 0f), cycles: 1f, phase: 0.25f)
            .Build();
        // The event at 0.3 s lies inside the 0.5 s clip, and the attack state leaves only at exit
        // time 1, so a strike reaches its event before the return to locomotion begins.
        var strike = new ClipBuilder("Strike", 0.5f)
            .Rotate(HumanoidBones.UpperArmR, 0f, new Vector3(0f, 0f, 160f))
            .Rotate(HumanoidBones.UpperArmR, 0.3f, new Vector3(60f, 0f, 20f))
            .Event(0.3f, "AttackEvent")
            .Build();

        // The thresholds match the two speeds the Driver sets: 0 plays pure idle, 1.5 pure walk,
        // and values between them blend both.
        var locomotion = controller.AddState("Locomotion", new BlendTree1D("Locomotion", "Speed").Add(0f, idle).Add(1.5f, SampleClips.Walk()));
        var taunt = controller.AddState("Taunt", SampleClips.Taunt());
        var dance = controller.AddState("Dance", SampleClips.Dance());
        var attack = controller.AddState("Attack", strike);
        locomotion.AddTransition(taunt, 0.2f).WhenTrue("Taunt");
        taunt.AddTransition(locomotion, 0.2f).WhenFalse("Taunt");
        dance.AddTransition(locomotion, 0.3f).WhenFalse("Dancing");
        // Dance and attack can start from any state, while taunt is reached from locomotion alone.
        controller.AddAnyStateTransition(dance, 0.3f).WhenTrue("Dancing");
        controller.AddAnyStateTransition(attack, 0.1f).WhenTriggered("AttackKnife");
        attack.AddTransition(locomotion, 0.2f).AfterExitTime(1f);
        return controller;
    }

    private sealed class StrikeCounter : Component
    {
        public int Strikes { get; private set; }

        /// <summary>
        /// The clip finds this method by its name, so it has to match the event string in
        /// BuildController.
        /// </summary>
        [SuppressMessage("Style", "IDE0051", Justification = "Called by name from the strike clip")]
        private void AttackEvent() => Strikes++;
    }

    /// <summary>Plays a character the way game code does: ids cached once, parameters set every frame.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Hashing the names once keeps string work out of Update, which is part of what is being
        /// measured.
        /// </summary>
        private static readonly int Speed = Animator.StringToHash("Speed");
        private static readonly int Taunt = Animator.StringToHash("Taunt");
        private static readonly int Dancing = Animator.StringToHash("Dancing");
        private static readonly int AttackKnife = Animator.StringToHash("AttackKnife");

        private Animator _animator = null!;

        public int Offset { get; init; }

        protected internal override void Awake() => _animator = GetComponent<Animator>()!;

        protected internal override void Update()
        {
            // Shifts the shared frame count into this character's place in the loop. With an
            // offset of 17, frame 193 becomes 210 and triggers the strike.
            var frame = (Time.FrameCount + Offset) % 240;
            // Walks for the first half of the loop and idles in the second; the 0.2 damping makes
            // the speed glide between them, so the blend tree also passes through mixed values.
            _animator.SetFloat(Speed, frame < 120 ? 1.5f : 0f, 0.2f, Time.DeltaTime);
            _animator.SetBool(Taunt, frame is >= 60 and < 90);
            _animator.SetBool(Dancing, frame is >= 150 and < 200);
            // Comparing with one exact frame fires the trigger once per loop, after the dance has
            // been switched off at 200.
            if (frame == 210)
            {
                _animator.SetTrigger(AttackKnife);
            }
        }
    }
}
