using System.Numerics;
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Storage;
using Fletch.Sandbox;
using Infrastructure;
using Infrastructure.Services;
using Weapon;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerThreatTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-threats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // The shipped levels past the first three bring every kind of threat, on the bow and on the crossbow.
    [Fact]
    public void WinsLevelsFourToTenWithTheirThrowersAttackersAndHoppers()
    {
        Directory.CreateDirectory(_folder);
        var stored = new PlayerProgress("Level 4");
        stored.GameData.LevelNumber = 4;
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Fletch.Platform.Logging.Log.Silent());
        store.SetString(SaveLoad.ProgressKey, stored.ToJson());
        store.Flush();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        var ends = new List<global::Level.LevelEndReport>();
        Action<global::Level.LevelEndReport> record = ends.Add;
        global::Level.LevelEndReports.For(host.Engine).LevelEnded += record;
        try
        {
            host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
            var player = AutoPlayer.Install(host.Engine);
            host.RunUntil(() => player.LevelsCompleted == 7 || ends.Exists(end => end.Result != "won"), 60 * 60 * 7);
        }
        finally
        {
            global::Level.LevelEndReports.For(host.Engine).LevelEnded -= record;
        }

        Assert.Equal(
            ["Level 4 won", "Level 5 won", "Level 6 won", "Level 7 won", "Level 8 won", "Level 9 won", "Level 10 won"],
            ends.ConvertAll(end => $"{end.LevelName} {end.Result}{(end.LossType is { } loss ? " " + loss : "")}"));
    }

    // A standing enemy straight ahead is the easy target; the rock comes from well off to the side and must be taken first.
    [Theory]
    [InlineData(WeaponType.Bow, 9f, 14f, 5f)]
    [InlineData(WeaponType.Bow, -12f, 10f, 5f)]
    [InlineData(WeaponType.Bow, 4f, 18f, 8f)]
    [InlineData(WeaponType.Crossbow, 9f, 14f, 5f)]
    [InlineData(WeaponType.Crossbow, -12f, 10f, 5f)]
    public void ARockThrownAtThePlayerIsShotDownBeforeItArrives(WeaponType weapon, float x, float z, float speed)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(0f, 0f, -10f));
        var rock = stage.Throw(new Vector3(x, 2.5f, -z), speed);

        // Far longer than the rock needs to reach the player at full speed.
        stage.Host.RunSeconds(new Vector2(x, z).Length() / speed + 2f);

        Assert.Empty(stage.Losses);
        // Shot down: taken out of play (a thrown thing is put away, not destroyed, for its thrower's next throw).
        Assert.False(rock.SceneObject.ActiveSelf);
    }

    // A stop's throwers start with the player's first shot; the pause after a shot must not let that first rock through.
    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void ARockThrownAsThePlayerShootsIsMetWithoutThePauseAfterTheShot(WeaponType weapon)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(0f, 0f, -12f), new Vector3(2f, 0f, -14f));
        global::Weapon.Projectile? rock = null;
        stage.Rig.Shooting.PlayerFiredShot += () => rock ??= stage.Throw(new Vector3(-6f, 2f, -7f), 7f);

        stage.Host.RunSeconds(5f);

        Assert.NotNull(rock);
        Assert.False(rock.SceneObject.ActiveSelf);
        Assert.Empty(stage.Losses);
    }

    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void AnEnemyWalkingAtThePlayerIsShotBeforeOneStandingNearerTheAim(WeaponType weapon)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(0.5f, 0f, -8f), new Vector3(-9f, 0f, -12f));
        var standing = stage.Enemies[0];
        var walker = stage.Enemies[1];
        walker.MoveTo.MoveToTarget(stage.Eyes);

        stage.Host.RunSeconds(8f);

        Assert.Empty(stage.Losses);
        Assert.Equal([walker, standing], stage.Deaths);
    }

    // Crossing the aim at walking pace, a patroller moves metres while an arrow flies to it: only a led shot finds it.
    [Theory]
    [InlineData(WeaponType.Bow, 12f)]
    [InlineData(WeaponType.Bow, 20f)]
    [InlineData(WeaponType.Crossbow, 12f)]
    [InlineData(WeaponType.Crossbow, 20f)]
    public void AnEnemyPatrollingAcrossTheStopIsLedAndHit(WeaponType weapon, float distance)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(-5f, 0f, -distance));
        stage.Patrol(stage.Enemies[0], new Vector3(-5f, 0f, -distance), new Vector3(5f, 0f, -distance));

        stage.Host.RunSeconds(5f);

        Assert.Equal([stage.Enemies[0]], stage.Deaths);
    }

    // A short beat turns the patroller every second: led straight on, the aim would run off the end of its beat.
    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void APatrollerOnAShortBeatIsFollowedRoundItsTurnsWhileItsStopThrowsRocks(WeaponType weapon)
    {
        // The thrower stands nearest, so the first arrow kills it and sets the patrol and the throwing going.
        using var stage = ThreatStage.StartFiring(
            _folder,
            weapon,
            [new Vector3(0f, 0f, -13f), new Vector3(1f, 0f, -10f)],
            spawn: new Vector3(1f, 1.5f, -10f),
            patrol: [new Vector3(-2.2f, 0f, -13f), new Vector3(2.2f, 0f, -13f)],
            shotRate: 4f);
        var shots = 0;
        stage.Rig.Shooting.PlayerFiredShot += () => shots++;

        stage.Host.RunUntil(() => stage.Deaths.Count == 2 || stage.Losses.Count > 0, 60 * 12);

        Assert.Empty(stage.Losses);
        Assert.Equal([stage.Enemies[1], stage.Enemies[0]], stage.Deaths);
        Assert.InRange(shots, 2, 10);
    }

    // The watch runs every frame of every level: once it has taken a level in, scanning and choosing must not allocate.
    [Fact]
    public void WatchingARockAWalkerAndAStopAllocatesNothingOnceTheLevelIsTakenIn()
    {
        using var stage = ThreatStage.Start(_folder, WeaponType.Bow, new Vector3(0f, 0f, -30f), new Vector3(-20f, 0f, -30f));
        // Out of the built-in player's hands, so only this watch looks at the level.
        stage.Player.Enabled = false;
        var rock = stage.Throw(new Vector3(10f, 2f, -40f), 0.5f);
        stage.Enemies[1].MoveTo.MoveToTarget(stage.Eyes);
        var watch = new ThreatWatch();
        watch.Enter(stage.Scene, stage.Scene.FindObjectOfType<global::Level.Situations.SystemSituations>());
        var eyes = stage.Eyes;
        var time = stage.Host.Engine.Time;

        long allocated = 0;
        var seen = (Rock: 0, Walker: 0, Stop: 0);
        for (var frame = 0; frame < 120; frame++)
        {
            stage.Host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Refresh(eyes, time.RealTime, time.GameTime);
            var incoming = watch.TryIncoming(eyes, out var projectile) && projectile == rock;
            var walking = watch.TryAttacker(eyes, out var attacker, out _) && attacker == stage.Enemies[1];
            var standing = watch.TryStopEnemy(0, eyes, null, out _, out _, out _);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            seen = (seen.Rock + (incoming ? 1 : 0), seen.Walker + (walking ? 1 : 0), seen.Stop + (standing ? 1 : 0));
        }

        Assert.Equal(0, allocated);
        // The walker is only known to come closer from the second scan on.
        Assert.Equal(120, seen.Rock);
        Assert.InRange(seen.Walker, 100, 120);
        Assert.Equal(120, seen.Stop);
    }
}
