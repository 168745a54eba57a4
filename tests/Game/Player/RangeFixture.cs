using System.Numerics;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Level;
using Player;
using Weapon;

namespace Fletch.Tests.Game.Player;

/// <summary>The shooting range loaded in a headless game, with the shots and draw events it has seen so far.</summary>
internal sealed class RangeFixture : IDisposable
{
    public static readonly Vector2 SceneCentre = new(640f, 360f);

    private RangeFixture(HeadlessHost host, PlayerRigParts rig)
    {
        Host = host;
        Rig = rig;
        Rig.Shooting.PlayerFiredShot += () => Shots++;
        Rig.Shooting.DrawingBowstring += drawing => Draws.Add(drawing);
        Rig.Shooting.Weapon!.ButtonDown += down => ButtonDowns.Add(down);
    }

    public HeadlessHost Host { get; }

    public PlayerRigParts Rig { get; }

    public int Shots { get; private set; }

    public List<bool> Draws { get; } = [];

    public List<bool> ButtonDowns { get; } = [];

    public ScriptedInput Input => Host.Input;

    public SlowMoSystem SlowMo => Rig.Root.Scene!.FindObjectOfType<SlowMoSystem>()!;

    public Scene Scene => Rig.Root.Scene!;

    /// <summary>
    /// The range after its first frame, so the weapon is built and the first arrow nocked. With <paramref name="withSound"/> the
    /// mixer runs as if a device pulled it (the test mixes) and the sound bank is ready before the range opens.
    /// </summary>
    public static RangeFixture Load(WeaponType weaponType = WeaponType.Bow, int poolSize = 12, bool withSound = false)
    {
        var host = new HeadlessHost();
        if (withSound)
        {
            host.Engine.Audio.Start(44100);
            Sound.GameAudio.For(host.Engine).WaitUntilReady();
        }

        PlayerRigParts? rig = null;
        host.Engine.Scenes.Register("TestRange", scene => rig = RangeScene.Build(scene, weaponType, poolSize: poolSize));
        host.Engine.Scenes.LoadScene("TestRange");
        // The pointer rests where the presses will be, so pressing does not swing the view with a jump of the mouse.
        host.Input.SetPointer(SceneCentre, false);
        host.Step();
        return new RangeFixture(host, rig!);
    }

    /// <summary>Presses on the scene, holds for <paramref name="heldFrames"/> more frames and releases, then runs it all.</summary>
    public void Draw(int heldFrames)
    {
        Input.PressAt(SceneCentre).Hold(heldFrames).Release();
        Host.RunUntilInputIdle();
    }

    /// <summary>Turns the view (and so the aim) at a world point; the mouse no longer turns it afterwards.</summary>
    public void AimAt(Vector3 point)
    {
        Rig.CameraController.Enabled = false;
        var view = Rig.Shooting.Transform;
        view.Rotation = Fletch.Platform.Math.Rotation.LookRotation(Vector3.Normalize(point - view.Position));
    }

    public Arrow[] FlyingArrows() => Array.FindAll(Rig.Pool.Arrows, a => a.CanShot);

    public void Dispose() => Host.Dispose();
}
