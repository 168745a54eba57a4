using System.Numerics;
using Brask.BraskToolKit.Runtime;
using CharacterLevel;
using Content;
using Data;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Fletch.Platform.UI;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Level;
using Fletch.Tests.Game.Situations;
using Fletch.Tests.Game.Toolkit;
using Infrastructure.Services;
using Level.Situations;

namespace Fletch.Tests.Game;

/// <summary>
/// The frames on which something happens, played the way the game plays them, once warm: the first of each kind may make
/// what it keeps (buffers, the texts it shows), every later one allocates nothing.
/// </summary>
public sealed class LevelEventAllocationTests
{
    [Theory]
    [InlineData("stop reached")]
    [InlineData("click")]
    [InlineData("level end with save")]
    [InlineData("ad shown")]
    [InlineData("promotion first shown")]
    [InlineData("first show at a placement")]
    [InlineData("rock thrown")]
    [InlineData("bomb thrown")]
    [InlineData("level start with analytics")]
    [InlineData("gunman fires")]
    public void AnEventFrameAllocatesNothingOnceItsKindHasHappenedBefore(string kind)
    {
        var allocated = kind switch
        {
            "stop reached" => StopsReached(),
            "click" => Clicks(),
            "level end with save" => Saves(),
            "ad shown" => AdsShown(8),
            "promotion first shown" => AdsShown(1),
            "first show at a placement" => FirstShowAtAPlacement(),
            "rock thrown" => Throws(ProjectileTemplates.Rock),
            "bomb thrown" => Throws(ProjectileTemplates.Bomb),
            "level start with analytics" => LevelStarts(),
            "gunman fires" => GunmanFires(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        Assert.Equal(0, allocated);
    }

    // Each leg: the travel starts on a cleared stop's frame, runs its frames, and the stop's handler unsubscribes itself as the
    // arrival is raised, beside another listener that stays, as the sequencer does.
    private static long StopsReached()
    {
        using var stage = new PathStage(2f, 2f, 2f, 2f, 2f, 2f, 2f);
        var stop = stage.Stop(new Vector3(0f, 0f, -40f));
        Action<IPathTravel>? arrived = null;
        arrived = travel => travel.ArrivedToNextSituation -= arrived;
        stage.Host.RunFrames(2);

        long Leg()
        {
            stage.Controller.ArrivedToNextSituation += arrived;
            var before = GC.GetAllocatedBytesForCurrentThread();
            stage.Controller.MoveToNextPosition(stop);
            while (!stage.Controller.CanMove)
            {
                stage.Host.Step();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Leg();
        Leg();
        return AllocationProbe.Repeat(Leg);
    }

    // A press and release on a button whose handler moves another listener to the end, as the victory screen's does.
    private static long Clicks()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.PersistentScene;
        var canvas = UIFactory.CreateCanvas(scene, "Canvas", new Vector2(1920f, 1080f));
        var button = UIFactory.CreateButton(canvas.Transform, "Button", "Go", new Vector2(300f, 100f));
        var clicks = 0;
        Action other = () => clicks += 0;
        Action moveOther = () =>
        {
            clicks++;
            button.OnClick.RemoveListener(other);
            button.OnClick.AddListener(other);
        };
        button.OnClick.AddListener(other);
        button.OnClick.AddListener(moveOther);
        host.RunFrames(2);

        long Click()
        {
            host.Input.PressAt(button.RectTransform.ScreenRect.Center).Release();
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (!host.Input.IsIdle)
            {
                host.Step();
            }

            host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Click();
        Click();
        var allocated = AllocationProbe.Repeat(Click);
        Assert.True(clicks >= 3);
        return allocated;
    }

    // The reward is paid into the progress, which is saved; the store writes it on its writer thread at the frame's end.
    private static long Saves()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fletch-event-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new KeyValueStore(Path.Combine(folder, KeyValueStore.FileName), Log.Silent()) { BackgroundWrites = true };
            var holder = new PersistentProgress { Progress = new PlayerProgress(GameData.FirstLevel) };
            var saveLoad = new SaveLoad(holder, store, Log.Silent());

            long LevelEnd()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                holder.Progress.GameData.GemsCount += 25;
                holder.Progress.GameData.LevelNumber++;
                saveLoad.SaveProgress();
                store.Flush();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                store.WaitForWrites();
                return allocated;
            }

            LevelEnd();
            LevelEnd();
            var allocated = AllocationProbe.Repeat(LevelEnd);
            var saved = new SaveLoad(new PersistentProgress(), new KeyValueStore(store.FilePath, Log.Silent()), Log.Silent()).LoadProgress();
            Assert.Equal(holder.Progress.GameData.GemsCount, saved?.GameData.GemsCount);
            return allocated;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // An interstitial between levels: shown on the frame the level ends, its close countdown, closed by its button. After one
    // show, each counted show is a promotion's first (its texts laid out at start-up); after a round of them all, a show again.
    private static long AdsShown(int warmShows)
    {
        using var rig = AdsRig();
        for (var i = 0; i < warmShows; i++)
        {
            ShowBetweenLevels(rig);
        }

        Assert.False(rig.Ads.IsShowing);
        return AllocationProbe.Repeat(() => ShowBetweenLevels(rig));
    }

    // The level prepares its placement as it loads: the first interstitial a game shows there (its records made with it) makes
    // nothing, once a game before has shown one (the code's first run).
    private static long FirstShowAtAPlacement()
    {
        long FirstShow()
        {
            using var rig = AdsRig();
            SDK.Brask.PrepareInterstitial(global::Level.LevelController.BetweenLevelsPlacement);
            var allocated = ShowBetweenLevels(rig);
            Assert.Contains(rig.AnalyticsLines(), line => line.Contains("\"placement\":\"between_levels\"", StringComparison.Ordinal));
            return allocated;
        }

        FirstShow();
        return AllocationProbe.Repeat(FirstShow);
    }

    private static ToolkitRig AdsRig()
    {
        var rig = new ToolkitRig(toolkitLog: false);
        BraskToolKit.Instance.Initilize(null);
        rig.RunUntilAdsReady();
        BraskToolKit.Instance.analyticsManager!.SendLevelStart(2, 1, 2, "Regular");
        return rig;
    }

    private static long ShowBetweenLevels(ToolkitRig rig)
    {
        // Past the cooldown between interstitials, and a level's worth of play for the analytics.
        rig.Clock.Advance(31);
        rig.Host.RunUntil(() => rig.Ads.IsInterstitialReady("house-interstitial"), 600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        SDK.Brask.AdvertisingInterstitial(global::Level.LevelController.BetweenLevelsPlacement);
        for (var i = 0; i < 200; i++)
        {
            rig.Host.Step();
        }

        rig.Ads.Close();
        rig.Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A stop that fires at the player opens fire (the patrol sets off, the first throw leaves) and the thing flies until it lies
    // where the player stood; every throw after the first round of the set reuses one that has flown before.
    private static long Throws(Template template)
    {
        Transform? player = null;
        using var f = new ThreatFixture<FiresAtPlayer>(1, (stage, enemies) =>
        {
            player = ThreatFixture<FiresAtPlayer>.View(stage);
            var spawn = stage.Scene.CreateObject("Spawn").Transform;
            spawn.Position = new Vector3(0f, 1.5f, -8f);
            var a = stage.Scene.CreateObject("Patrol 1").Transform;
            a.Position = enemies[0].Transform.Position;
            var b = stage.Scene.CreateObject("Patrol 2").Transform;
            b.Position = enemies[0].Transform.Position + new Vector3(3f, 0f, 0f);
            return new FiresAtPlayer
            {
                Projectile = template,
                ProjectileSpawnPoint = spawn,
                Player = player,
                MovePoints = [a, b],
                Enemies = enemies,
                ShotRate = 100f,
            };
        });
        f.Stage.Host.Step();

        long Throw()
        {
            var shots = f.Situation.ShotsFired;
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Situation.FirstSituation();
            f.Stage.Host.RunSeconds(2.5f);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(shots + 1, f.Situation.ShotsFired);
            Assert.False(f.Situation.LastShot!.IsFlying);
            return allocated;
        }

        for (var i = 0; i <= FiresAtPlayer.PoolSize; i++)
        {
            Throw();
        }

        return AllocationProbe.Repeat(Throw);
    }

    // The first shot of each level sends its start to the analytics service (on, with its keys); the toolkit's key list was
    // decrypted at start-up, and each level has a new number.
    private static long LevelStarts()
    {
        using var rig = new ToolkitRig(toolkitLog: false);
        BraskToolKit.Instance.Initilize(null);
        rig.RunUntilAdsReady();
        var analytics = BraskToolKit.Instance.analyticsManager!;
        var level = 1;
        analytics.SendLevelStart(level, 1, level, "Regular");
        analytics.SendLevelCompleted();

        long Start()
        {
            level++;
            var before = GC.GetAllocatedBytesForCurrentThread();
            analytics.SendLevelStart(level, 1, level, "Regular");
            analytics.SendLevelCompleted();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frames between (the service's own polling) are not the level start's.
            rig.Host.Step();
            return allocated;
        }

        Start();
        return AllocationProbe.Repeat(Start);
    }

    // A trick-shot stop's first shot, on a freshly built stop as a level loads it: the gunman's clip fires its event (receivers
    // looked up at start), the bullet made with the stop is woken, its flight runs and slow motion locks in.
    private static long GunmanFires()
    {
        long Play()
        {
            using var s = new ResidentStage<ShootingAtResident>([new(0f, 0f, -12f)], [new(0f, 0f, -3f)],
                (e, r) => new ShootingAtResident { Enemies = e, Residents = r, BulletTemplate = Content.ProjectileTemplates.Bullet, BulletSpeed = 3f },
                TypeWeapon.Gun);
            s.Situation.SlowMoSystem = s.SlowMo;
            Func<bool> fired = () => s.Situation.LastBullet != null;
            s.Stage.Host.RunFrames(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Situation.StartSituation(s.Paths);
            s.Stage.Host.RunUntil(fired, maxFrames: 120);
            s.Stage.Host.RunFrames(30);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(s.Situation.LastBullet?.IsFlying, "the bullet flies");
            Assert.True(s.TimeScale < 1f, "slow motion holds while it flies");
            return allocated;
        }

        Play();
        return AllocationProbe.Repeat(Play);
    }
}
