/*
 * Plays a small level through the real game startup and checks what the level controller does
 * around it: boosts, victory and defeat, rewards, granted bows, saving, the move to the next level
 * and the release of event handlers. Start writes a saved progress to a temporary folder,
 * registers a one-enemy scene under a level's name and runs the host until that scene is active.
 * Tests then press the screens' buttons or raise a game over, let frames or seconds pass, and read
 * the live progress. Stored and OnDisk read the same progress back from the store and from its
 * file.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Storage;
using Fletch.Platform.UI;
using Fletch.Sandbox;
using Infrastructure;
using Infrastructure.Services;
using Level;
using Level.Situations;
using UI.Shop;
using Weapon;

namespace Fletch.Tests.Game.Level;

// The controller's game-over flag and event are process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class LevelControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the random name gives each case
    /// a store of its own and no saved progress leaks from one into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Data is the progress object the running game itself works on, so a test sees gems and levels
    /// change without fetching it again. The HUD and the screens are resolved from the engine's
    /// container at each access, and disposing the record disposes the host.
    /// </summary>
    private sealed record Game(HeadlessHost Host, LevelController Controller, GameData Data) : IDisposable
    {
        public void Dispose() => Host.Dispose();

        public global::UI.Hud Hud => Host.Engine.Container.Resolve<global::UI.Hud>();

        public global::UI.FinalScreens Screens => Host.Engine.Container.Resolve<global::UI.FinalScreens>();
    }

    /// <summary>
    /// Starts the game on a test level with the player rig, one enemy and the controller, in place of the level scene
    /// <paramref name="levelName"/>; the other levels of the list stay the real ones.
    /// </summary>
    private Game Start(int levelNumber, int gems = 0, int boosts = 0, bool boostForAd = false, string levelName = "Level 1", int[]? owned = null,
        WeaponType weapon = WeaponType.Bow)
    {
        Directory.CreateDirectory(_folder);
        // The progress has to be in the file before the host exists, because the host opens the
        // same folder and the game picks its starting level from what is stored there.
        var stored = new PlayerProgress(levelName);
        stored.GameData.LevelNumber = levelNumber;
        stored.GameData.GemsCount = gems;
        stored.GameData.CountBoosts = boosts;
        stored.GameData.BoostForAd = boostForAd;
        stored.GameData.PurchasedItems.AddRange(owned ?? []);
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Fletch.Platform.Logging.Log.Silent());
        store.SetString(SaveLoad.ProgressKey, stored.ToJson());
        // Writes the value out of this store's memory; the engine opens a store of its own and
        // could not see it otherwise.
        store.Flush();

        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        LevelController? controller = null;
        // Registering under a name from the level list puts this scene in the real level's place,
        // so the init scene leads here by the ordinary route.
        host.Engine.Scenes.Register(levelName, scene =>
        {
            var rig = RangeScene.Build(scene, weapon);
            var enemy = CharacterTemplates.CreateEnemy("Level Enemy", seed: 3);
            enemy.Transform.Position = new Vector3(0f, 0f, -10f);
            scene.Add(enemy);
            var situationObject = scene.CreateObject("Situation");
            var situation = situationObject.AddComponent(new TeasingPlayer { Enemies = new[] { enemy.GetComponent<Enemy>()! } });
            var sequencer = scene.CreateObject("Situations").AddComponent(new SystemSituations { Situations = new Situation[] { situation } });
            controller = scene.CreateObject("LevelController").AddComponent(new LevelController { PlayerShooting = rig.Shooting, SystemSituations = sequencer });
            // Sequencer and controller refer to each other, and the controller needs the sequencer
            // when it is created, so this half of the link can be set only afterwards.
            sequencer.LevelController = controller;
        });
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        // The scene callback fills the captured variable while the host runs, so the condition
        // reads it afresh each time and holds only once the level is active with a live
        // controller.
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == levelName && controller != null && !controller.IsDestroyed, 60);
        host.RunFrames(2);
        return new Game(host, controller!, host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData);
    }

    /// <summary>
    /// On level 1 a boost is spent without a button being shown: 2 in stock, 1 left and multi-arrow
    /// mode on. On level 3 the button appears even with an empty stock, and a stock of 2 again
    /// drops to 1. On levels 10 and 20 the boosts stay untouched and no button is offered.
    /// </summary>
    [Theory]
    // level, boosts in stock → boost button shown, multi-arrow mode on, boosts left
    [InlineData(1, 2, false, true, 1)]
    [InlineData(2, 0, false, false, 0)]
    [InlineData(3, 0, true, false, 0)]
    [InlineData(3, 2, true, true, 1)]
    [InlineData(10, 2, false, false, 2)]
    [InlineData(20, 1, false, false, 1)]
    public void TheBoostIsOfferedAndUsedByLevel(int level, int boosts, bool button, bool multiArrow, int left)
    {
        using var game = Start(level, boosts: boosts);
        Assert.Equal(button, game.Hud.Boost.Button.SceneObject.ActiveInHierarchy);
        Assert.Equal(multiArrow, game.Controller.PlayerShooting!.IsMultiArrowMode);
        Assert.Equal(left, game.Data.CountBoosts);
    }

    /// <summary>
    /// The price is 150 gems, as 151 leaves 1, yet holding exactly 150 is not enough: the gems must
    /// exceed the price. A refused purchase changes neither gems, boosts, shooting mode nor the
    /// BoostForAd flag.
    /// </summary>
    [Theory]
    [InlineData(151, 1, 2, true)]
    [InlineData(150, 150, 0, false)]
    public void TheFirstBoostPackCostsMoreThanOneHundredAndFiftyGems(int gems, int gemsLeft, int boostsLeft, bool bought)
    {
        using var game = Start(3, gems: gems);
        game.Hud.Boost.Button.OnClick.Invoke();
        Assert.Equal(gemsLeft, game.Data.GemsCount);
        Assert.Equal(boostsLeft, game.Data.CountBoosts);
        Assert.Equal(bought, game.Controller.PlayerShooting!.IsMultiArrowMode);
        Assert.Equal(bought, game.Data.BoostForAd);
    }

    /// <summary>
    /// A float cannot hold 1.99 exactly, and the nearest one lies just above it, so 100 times the
    /// value cut to a whole number gives 199 and not 198.
    /// </summary>
    [Theory]
    [InlineData(100, 2.5f, 250)]
    [InlineData(100, 1.99f, 199)]
    [InlineData(100, 5f, 500)]
    public void TheMultipliedRewardDropsTheFraction(int reward, float value, int paid) =>
        Assert.Equal(paid, LevelController.MultipliedReward(reward, value));

    [Fact]
    public void ALostLevelShowsTheDefeatScreenAfterTwoRealSecondsAndASkipCountsItAsPassedWithoutGems()
    {
        using var game = Start(5, gems: 40);
        // With the game in slow motion, a delay counted in game time would run past the 2.1 real
        // seconds waited below, so the screen's arrival shows that real time is counted.
        game.Host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;
        LevelController.GameOverInvoke(LossType.ResidentDied);
        Assert.True(LevelController.IsGameOver);
        // 1.9 seconds and then 0.2 more bracket the two-second delay from both sides.
        game.Host.RunSeconds(1.9f);
        Assert.False(game.Screens.FailScreen.IsShown);
        game.Host.RunSeconds(0.2f);
        Assert.True(game.Screens.FailScreen.IsShown);
        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);

        // Skipping raises the level number from 5 to 6 and moves the level name on from Level 1 to
        // Level 2, while the 40 gems stay as they were.
        game.Screens.FailScreen.NextLevelButton.OnClick.Invoke();
        Assert.Equal((6, "Level 2", 40), (game.Data.LevelNumber, game.Data.Level, game.Data.GemsCount));
        // Reads the saved text as well, since the change in memory alone would be lost at a
        // restart.
        var stored = game.Host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        Assert.Equal(6, stored.GameData.LevelNumber);
        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 2", 60);
        Assert.Equal("Level 2", game.Host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    // the first loss, a second one a second later: the level ends once, as the first loss
    [InlineData(LossType.ResidentDied, LossType.PlayerDied)]
    [InlineData(LossType.PlayerDied, LossType.ResidentDied)]
    [InlineData(LossType.ResidentDied, LossType.ResidentDied)]
    public void ASecondLossBeforeTheDefeatScreenChangesNothingTheLevelEndsOnceAsFirstLost(LossType first, LossType second)
    {
        using var game = Start(5);
        var ends = new List<LevelEndReport>();
        LevelEndReports.For(game.Host.Engine).LevelEnded += ends.Add;
        LevelController.GameOverInvoke(first);
        game.Host.RunSeconds(1f);
        // The first loss is still waiting for its screen here. The wait that follows is a second
        // longer than the full delay, so a screen or report started by this second loss would have
        // arrived too and broken the single-report check.
        LevelController.GameOverInvoke(second);
        game.Host.RunSeconds(LevelController.FinalScreenDelay + 1f);

        var end = Assert.Single(ends);
        Assert.Equal(("lost", first), (end.Result, end.LossType));
        var fail = game.Screens.FailScreen;
        Assert.True(fail.IsShown);
        // The text shown follows the first loss: the hostage text for a dead resident, the player
        // text for a dead player.
        Assert.Equal((first == LossType.ResidentDied, first == LossType.PlayerDied), (fail.HostageTextShown, fail.PlayerTextShown));
    }

    [Fact]
    public void KillingTheLastEnemyWinsAndNoThanksPaysTheRewardThenLoadsTheNextLevel()
    {
        using var game = Start(3, gems: 10);
        // A second engine in the same process shows that LevelEndReports.For keeps listeners apart
        // by engine: its list must stay empty.
        using var elsewhere = new HeadlessHost();
        var ends = new List<LevelEndReport>();
        var endsElsewhere = new List<LevelEndReport>();
        LevelEndReports.For(game.Host.Engine).LevelEnded += ends.Add;
        LevelEndReports.For(elsewhere.Engine).LevelEnded += endsElsewhere.Add;
        var enemy = game.Host.Engine.Scenes.ActiveScene!.Find("Level Enemy")!;
        // The situations wait for the first shot, so the kill has to come after it. This is also
        // the one shot that the report counts.
        game.Controller.PlayerShooting!.Shoot();
        enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!.MakeRagdoll();
        // The stop's own pause after its resolution, then the controller's two real seconds.
        var frames = game.Host.RunUntil(() => game.Screens.WinScreen.IsShown, 600);
        // The lower bound fails if the screen skips its delay, the upper one if it comes far too
        // late.
        Assert.InRange(frames, 119, 260);
        // The level's end goes to its own engine's listeners only.
        Assert.Equal(("won", 3, 1), (ends.Single().Result, ends.Single().LevelNumber, ends.Single().ShotsFired));
        Assert.Empty(endsElsewhere);

        // The plain reward is 100 gems: 10 before, 110 after. The level number goes from 3 to 4
        // while the name goes from Level 1 to Level 2, because the two advance separately.
        game.Screens.WinScreen.NoThanksButton.OnClick.Invoke();
        Assert.Equal(110, game.Data.GemsCount);
        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 2", 600);
        Assert.Equal((4, "Level 2"), (game.Data.LevelNumber, game.Data.Level));
    }

    [Theory]
    // a resident dies in the stop's pause after the last enemy fell, or once the route is complete but before the victory
    // screen opens: the level is lost and the victory screen never opens
    [InlineData(0.5f, false)]
    [InlineData(2.5f, false)]
    // it dies while the victory screen shows: the level stays won
    [InlineData(5f, true)]
    public void ALevelEndsWithOneScreenADeathBeforeTheVictoryScreenOpensStillLosesIt(float deathAfter, bool won)
    {
        using var game = Start(5);
        var ends = new List<LevelEndReport>();
        LevelEndReports.For(game.Host.Engine).LevelEnded += ends.Add;
        var enemy = game.Host.Engine.Scenes.ActiveScene!.Find("Level Enemy")!;
        game.Controller.PlayerShooting!.Shoot();
        enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!.MakeRagdoll();
        game.Host.RunSeconds(deathAfter);
        LevelController.GameOverInvoke(LossType.ResidentDied);
        // Long enough for whichever screen is due to open, so a second screen or a second end
        // report would also show up in the checks below.
        game.Host.RunSeconds(6f);

        Assert.Equal((won, !won), (game.Screens.WinScreen.IsShown, game.Screens.FailScreen.IsShown));
        Assert.Equal(won ? "won" : "lost", Assert.Single(ends).Result);
    }

    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void ABowChosenInTheShopIsTakenUpOnABowLevelWhileACrossbowLevelKeepsItsCrossbow(WeaponType weapon)
    {
        using var game = Start(5, weapon: weapon);
        var view = game.Controller.PlayerShooting!.WeaponView!;
        var shop = game.Host.Engine.Container.Resolve<global::UI.Shop.Shop>();
        var blue = shop.Shops[0].ItemsShop.First(item => item.Item.BowType == BowType.Blue);

        // Raises the shop's selection event directly, which the level's controller listens to, so
        // neither the shop window nor a purchase is involved.
        shop.ItemSelectedInvoke(blue);

        var crossbow = weapon == WeaponType.Crossbow;
        // Exactly one of the two models is active: the crossbow on a crossbow level, the chosen
        // blue bow on a bow level.
        Assert.Equal(crossbow, view.Crossbow!.ActiveSelf);
        Assert.Equal(!crossbow, view.PlayerBows.Single(bow => bow.BowType == BowType.Blue).Model.ActiveSelf);
    }

    /// <summary>Kills the test level's enemy after a first shot and waits for the victory screen.</summary>
    private static void Win(Game game)
    {
        var enemy = game.Host.Engine.Scenes.ActiveScene!.Find("Level Enemy")!;
        game.Controller.PlayerShooting!.Shoot();
        enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!.MakeRagdoll();
        Assert.InRange(game.Host.RunUntil(() => game.Screens.WinScreen.IsShown, 600), 1, 600);
    }

    /// <summary>
    /// Reads from the engine's own store, whose values may not have reached the file yet; OnDisk is
    /// the check for what survives the process.
    /// </summary>
    private static GameData Stored(Game game) => game.Host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!.GameData;

    /// <summary>What a restart would read now: the store file as it is on disk after this frame's flush.</summary>
    private GameData OnDisk(Game game)
    {
        game.Host.Engine.Store!.Flush();
        // A second store object has to load the file, so the result cannot come from values the
        // engine still holds in memory.
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Fletch.Platform.Logging.Log.Silent());
        return store.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!.GameData;
    }

    [Fact]
    public void ThePaymentIsSavedTogetherWithTheLevelSoARestartOnTheVictoryScreenNeverPaysAgain()
    {
        var game = Start(3, gems: 10, levelName: "Level 3");
        Win(game);
        var win = game.Screens.WinScreen;

        win.NoThanksButton.OnClick.Invoke();
        // The second press must do nothing: paying twice would give 210 gems instead of 110, and
        // counting twice would give level 5 instead of 4.
        win.NoThanksButton.OnClick.Invoke();

        // Killed right here, during the gem animation: the restart opens the next level with the reward paid once.
        var disk = OnDisk(game);
        Assert.Equal((110, 4, "Level 4"), (disk.GemsCount, disk.LevelNumber, disk.Level));
        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 4", 600);
        Assert.Equal((110, 4, "Level 4"), (game.Data.GemsCount, game.Data.LevelNumber, game.Data.Level));
        disk = OnDisk(game);
        Assert.Equal((110, 4, "Level 4"), (disk.GemsCount, disk.LevelNumber, disk.Level));
    }

    [Fact]
    public void AMultipliedRewardIsPaidOnceAndTheNextButtonDoesNotCountTheLevelAgain()
    {
        var game = Start(3, gems: 10, levelName: "Level 3");
        Win(game);
        var win = game.Screens.WinScreen;

        // Ads are off in the tests, so the reward is earned at once.
        win.GetButton.OnClick.Invoke();
        // The multiplier is not fixed by the test, so the sum is taken from the game and only has
        // to exceed the starting 10. The later checks compare against this value.
        var paid = game.Data.GemsCount;
        Assert.True(paid > 10);
        var disk = OnDisk(game);
        Assert.Equal((paid, 4), (disk.GemsCount, disk.LevelNumber));

        // The level was already counted and saved with the reward, so these presses may only lead
        // on to Level 4, without another payment or another step of the number.
        win.NoThanksButton.OnClick.Invoke();
        win.NextButton.OnClick.Invoke();
        win.NextButton.OnClick.Invoke();
        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 4", 600);
        disk = OnDisk(game);
        Assert.Equal((paid, 4, "Level 4"), (disk.GemsCount, disk.LevelNumber, disk.Level));
    }

    [Fact]
    public void GemsAndTheLevelNumberStopAtTheirLimit()
    {
        // The reward of 100 does not fit above int.MaxValue - 30, and the level number has no room
        // for one more. Plain addition would wrap both to negative values, so both have to stop at
        // int.MaxValue.
        var game = Start(int.MaxValue, gems: int.MaxValue - 30, levelName: "Level 3");
        Win(game);
        game.Screens.WinScreen.NoThanksButton.OnClick.Invoke();
        Assert.Equal((int.MaxValue, int.MaxValue), (game.Data.GemsCount, game.Data.LevelNumber));
    }

    [Fact]
    public void WinningTheLastLevelOfTheListLoadsTheFirstAgainWhileTheLevelNumberKeepsCounting()
    {
        // However many levels ship, the last of them is played as the one after the stored number's last lap.
        var last = Content.LevelFiles.Shipped().Count;
        using var game = Start(last + 1, levelName: $"Level {last}");
        // The test scene must have taken the place of the last entry and not lengthened the list,
        // or the step after it would not wrap round.
        Assert.Equal(last, game.Host.Engine.Container.Resolve<SceneLoader>().GameStaticData.GetCountLevels());

        Win(game);
        game.Screens.WinScreen.NoThanksButton.OnClick.Invoke();
        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 1", 600);

        Assert.Equal("Level 1", game.Host.Engine.Scenes.ActiveSceneName);
        // The name wraps to Level 1 while the number goes on from last + 1 to last + 2, so a lap
        // through the list does not reset the player's count.
        Assert.Equal((last + 2, "Level 1"), (game.Data.LevelNumber, game.Data.Level));
        var stored = Stored(game);
        Assert.Equal((last + 2, "Level 1"), (stored.LevelNumber, stored.Level));
    }

    /// <summary>
    /// Winning at number 4 reaches 5 and grants Grey, unless it is owned already. Skipping at 14
    /// reaches 15 and grants Turquoise, but without an announcement, since the victory screen does
    /// not open.
    /// </summary>
    [Theory]
    // level number before, won (or skipped), bows owned besides the plain one → bow granted (None: nothing), announced on the victory screen
    [InlineData(4, true, new int[0], BowType.Grey, true)]
    [InlineData(3, true, new int[0], BowType.None, false)]
    [InlineData(5, true, new int[0], BowType.None, false)] // reaching 6: Grey's level is behind
    [InlineData(4, true, new[] { (int)BowType.Grey }, BowType.None, false)]
    [InlineData(14, false, new int[0], BowType.Turquoise, false)]
    public void ReachingALevelsNumberGrantsItsBowWhichAVictoryAnnounces(int levelNumber, bool win, int[] owned, BowType granted, bool announced)
    {
        using var game = Start(levelNumber, owned: owned);
        // A new progress already owns the plain bow and Start appends the others to it. The lists
        // are compared in order, so a granted bow must come last.
        var expectedOwned = new List<int> { (int)BowType.Simple };
        expectedOwned.AddRange(owned);
        var panel = game.Screens.WinScreen.WinSkinPanel!;
        if (win)
        {
            Win(game);
            Assert.Equal(announced, panel.IsShown);
            if (announced)
            {
                Assert.Equal(BowNames.Of(granted), panel.NameText.Text);
                Assert.Same(BowIcons.Icon(granted), panel.Icon!.Sprite);
            }

            // Nothing is handed over before the player goes on.
            Assert.Equal(expectedOwned, game.Data.PurchasedItems);
            game.Screens.WinScreen.NoThanksButton.OnClick.Invoke();
        }
        else
        {
            LevelController.GameOverInvoke(LossType.PlayerDied);
            game.Host.RunSeconds(LevelController.FinalScreenDelay + 0.1f);
            Assert.False(panel.IsShown);
            game.Screens.FailScreen.NextLevelButton.OnClick.Invoke();
        }

        game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 2", 600);
        Assert.Equal("Level 2", game.Host.Engine.Scenes.ActiveSceneName);
        Assert.False(panel.IsShown);
        if (granted != BowType.None)
        {
            expectedOwned.Add((int)granted);
        }

        // A granted bow is also taken into use. Without a grant the plain one stays current, even
        // in the case where Grey is owned.
        var current = (int)(granted == BowType.None ? BowType.Simple : granted);
        var stored = Stored(game);
        Assert.Equal(levelNumber + 1, stored.LevelNumber);
        Assert.Equal(expectedOwned, game.Data.PurchasedItems);
        Assert.Equal(expectedOwned, stored.PurchasedItems);
        Assert.Equal((current, current), (game.Data.CurrentItem, stored.CurrentItem));
    }

    [Fact]
    public void NoSituationStartsBeforeTheFirstShotAndTheControllerLeavesNoListenersBehind()
    {
        using var game = Start(4);
        var persistent = game.Host.Engine.Scenes.PersistentScene;
        // Inactive objects are included because most screens are hidden during play, yet their
        // buttons still hold listeners. The persistent scene outlives a level, so a listener that
        // is left behind there would add to the count after the restart.
        int CountListeners() => persistent.RootObjects.SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Sum(b => b.OnClick.ListenerCount);
        var during = CountListeners();
        var situations = game.Host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!;
        Assert.Equal(0, situations.SituationsIterator);

        game.Host.Engine.Container.Resolve<SceneLoader>().RestartLevel();
        game.Host.RunFrames(5);
        // The new level's controller subscribed the same number again, after the old one removed all of its own.
        Assert.Equal(during, CountListeners());
    }

    [Theory]
    // won and gone on, or lost and restarted: the old level's objects are all destroyed
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelThatIsReplacedLeavesNoHandlerOnTheScreensTheShopOrTheProcessWideEvents(bool win)
    {
        using var game = Start(3);
        var oldScene = game.Host.Engine.Scenes.ActiveScene!;
        var persistent = game.Host.Engine.Scenes.PersistentScene;
        var gameAssembly = typeof(LevelController).Assembly;
        // Collects the handlers that can be reached from the persistent scene and from the game
        // assembly's static events, each with the object it calls and the place that holds it.
        var before = LeftoverHandlers.Reached(persistent, gameAssembly);
        // The walk does see the level: its controller is on the screens, the shop and the game-over event.
        Assert.Contains(before, h => h.Target == game.Controller && h.Holder.StartsWith("static LevelController._gameOver", StringComparison.Ordinal));
        Assert.Contains(before, h => h.Target == game.Controller && h.Holder.Contains("Shop.ItemSelected", StringComparison.Ordinal));
        Assert.Contains(before, h => h.Target == game.Controller.PlayerShooting);

        if (win)
        {
            Win(game);
            game.Screens.WinScreen.NextButton.OnClick.Invoke();
            game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveSceneName == "Level 2", 600);
        }
        else
        {
            LevelController.GameOverInvoke(LossType.PlayerDied);
            game.Host.RunSeconds(LevelController.FinalScreenDelay + 0.1f);
            game.Screens.FailScreen.RetryButton.OnClick.Invoke();
            // A retry may load a scene of the same name, so the scene object is compared and not
            // its name.
            game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveScene != oldScene, 600);
        }

        game.Host.RunFrames(2);
        // The search below looks for handlers whose target is destroyed, so it would find nothing,
        // and prove nothing, if the old level were still alive.
        Assert.True(game.Controller.IsDestroyed);
        var after = LeftoverHandlers.Reached(persistent, gameAssembly);
        // Turned into text so that a failure names the holder and the target of each leftover
        // handler.
        Assert.Empty(after.Where(h => h.Target.IsDestroyed).Select(h => $"{h.Holder} → {h.Target}"));
        // The new level subscribed its own again.
        var next = game.Host.Engine.Scenes.ActiveScene!.FindObjectOfType<LevelController>()!;
        Assert.Contains(after, h => h.Target == next);
    }
}
