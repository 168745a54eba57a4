/*
 * Runs the project's cheats in a headless game, some by tapping the menu's own widgets and some by
 * calling ProjectCheatContent directly. Start builds the game, installs the content and opens the
 * menu, in that order; a test that needs another set-up builds its own. Results are checked in the
 * live progress, in the progress loaded back through SaveLoad, and in engine state such as the
 * active scene, the time scale and the sky. CheatsManager is static, so it is torn down after each
 * test.
 */
using Fletch.Sandbox;
using Fletch.Tests.Game.CheatMenu;
using Fletch.Tests.Game.Frame;
using Data;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using InputPlayer;
using Module.CheatMenu;
using UI;
using UI.Shop;

namespace Fletch.Tests.Sandbox.Cheats;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which keeps the static CheatsManager in
/// the hands of one test at a time.
/// </summary>
[Collection(CheatsManagerCollection.Name)]
public sealed class ProjectCheatContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test and every theory row, so each gets a save folder
    /// of its own and starts without another's progress.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-project-cheats-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, and so after its using declaration has disposed the
    /// game that works in this folder.
    /// </summary>
    public void Dispose()
    {
        CheatsManager.Deinitialize();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (CheatGame Game, ProjectCheatContent Content) Start()
    {
        var game = new CheatGame(_folder);
        var content = ProjectCheatContent.Install(game.Engine, game.StaticData);
        game.Open();
        return (game, content);
    }

    /// <summary>
    /// Loads the progress through SaveLoad rather than reading game.Progress, so a cheat that
    /// changed the live values but forgot to save would fail here.
    /// </summary>
    private static PlayerProgress Stored(CheatGame game) =>
        game.Engine.Container.Resolve<SaveLoad>().LoadProgress()!;

    [Fact]
    public void UnlockAllOwnsEveryBowAndLeavesTheLastInHandAndInTheSave()
    {
        var (game, _) = Start();
        // A deconstructed tuple cannot itself be declared with using, so this second name is what
        // disposes the game when the test ends.
        using var gameLifetime = game;
        var shop = game.Engine.Container.Resolve<global::UI.Shop.Shop>();
        var selected = new List<BowType>();
        shop.ItemSelected += item => selected.Add(item.Item.BowType);
        game.Tap(game.Button("Unlock all").Button.RectTransform);

        // The expected list comes from the shop's data, so a bow added there is covered at once.
        // Sorting ignores the order of purchase but keeps duplicates, so a bow owned twice would
        // fail.
        var every = game.Engine.Container.Resolve<DataShopItems>().Items.Select(i => (int)i.BowType).Order().ToArray();
        Assert.Equal(every, game.Progress.PurchasedItems.Order().ToArray());
        Assert.Equal(every.Length, game.Progress.PurchasedItems.Count);
        Assert.All(shop.Shops.SelectMany(p => p.ItemsShop), item => Assert.True(item.Purchased));
        // The last item of the last shop must agree in three places: the live progress, the final
        // ItemSelected event and the save.
        var last = shop.Shops[^1].ItemsShop[^1].Item.BowType;
        Assert.Equal((int)last, game.Progress.CurrentItem);
        Assert.Equal(last, selected[^1]);
        Assert.Equal(every, Stored(game).GameData.PurchasedItems.Order().ToArray());
        Assert.Equal((int)last, Stored(game).GameData.CurrentItem);
    }

    /// <summary>
    /// Three levels make a cycle, and the chosen level is numbered within the cycle the player is
    /// already in. At number 8 the cycle is 7 to 9, so Level 1 becomes 7; at 5 it is 4 to 6, so
    /// Level 2 stays 5.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "Level 3", 3)]
    [InlineData(1, 5, "Level 2", 5)]
    [InlineData(0, 8, "Level 1", 7)]
    public void TheLevelDropdownLoadsTheChosenLevelInThePlayersCycle(int index, int levelNumber, string level, int expectedNumber)
    {
        var (game, _) = Start();
        using var gameLifetime = game;
        game.Progress.LevelNumber = levelNumber;
        var dropdown = game.Widget<CheatMenuDropdown>(_ => true);
        Assert.Equal(new[] { ProjectCheatContent.ChooseLevelPrompt }.Concat(game.StaticData.Levels), dropdown.ListNameOptions);
        Assert.Equal(ProjectCheatContent.ChooseLevelPrompt, dropdown.Dropdown.CaptionText!.Text);

        // Held so that a reload can be told from no load at all: the name is "Level 1" both before
        // and after in the row that picks it.
        var scene = game.Engine.Scenes.ActiveScene;
        game.Tap(dropdown.Dropdown.RectTransform);
        // Item 0 is the prompt, so the levels start one further down.
        game.Tap(dropdown.Dropdown.Items[index + 1].RectTransform);
        // The level on screen is loaded afresh even when it is the one chosen.
        game.Host.RunUntil(() => game.Engine.Scenes.ActiveScene != scene && !game.Engine.Scenes.IsLoading, 120);
        Assert.Equal(level, game.ActiveScene);
        Assert.Equal(level, game.Progress.Level);
        Assert.Equal(expectedNumber, game.Progress.LevelNumber);
        Assert.Equal(level, Stored(game).GameData.Level);

        // Choosing the prompt loads nothing.
        scene = game.Engine.Scenes.ActiveScene;
        game.Tap(dropdown.Dropdown.RectTransform);
        game.Tap(dropdown.Dropdown.Items[0].RectTransform);
        game.Host.RunFrames(10);
        Assert.Same(scene, game.Engine.Scenes.ActiveScene);
    }

    /// <summary>
    /// A typed number counts on through the cycles: 5 is one full round of three levels plus two,
    /// which is Level 2, and the number kept is 5 rather than 2.
    /// </summary>
    [Theory]
    [InlineData("5", "Level 2", 5)]
    [InlineData("3", "Level 3", 3)]
    [InlineData("1", "Level 1", 1)]
    public void TheLevelNumberFieldLoadsThatLevelOfTheCycle(string typed, string level, int number)
    {
        var (game, _) = Start();
        using var gameLifetime = game;
        var field = game.Widget<CheatMenuInputField>(_ => true);
        Assert.Equal(InputContentType.IntegerNumber, field.InputField.ContentType);
        var scene = game.Engine.Scenes.ActiveScene;
        game.Tap(field.InputField.RectTransform);
        game.Host.Input.Type(typed);
        // Typed keys are fed in over frames, so Apply is tapped only once the whole number has
        // gone in.
        game.Host.RunUntilInputIdle(60);
        game.Tap(field.ApplyButton.RectTransform);
        // The level on screen is loaded afresh even when it is the one asked for.
        game.Host.RunUntil(() => game.Engine.Scenes.ActiveScene != scene && !game.Engine.Scenes.IsLoading, 120);
        Assert.NotSame(scene, game.Engine.Scenes.ActiveScene);
        Assert.Equal(level, game.ActiveScene);
        Assert.Equal(number, game.Progress.LevelNumber);
        Assert.Equal(number, Stored(game).GameData.LevelNumber);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-4")]
    [InlineData("")]
    public void ANumberBelowOneIsRefusedWithAWarning(string typed)
    {
        var (game, content) = Start();
        using var gameLifetime = game;
        // Called directly, past the field. The frames that follow give a load begun by mistake
        // time to show itself in the active scene.
        content.LoadLevelNumber(typed);
        game.Host.RunFrames(5);
        Assert.Equal("Level 1", game.ActiveScene);
        Assert.Equal(1, game.Progress.LevelNumber);
        Assert.True(game.Sink.Contains("is not a level number", Fletch.Platform.Logging.LogLevel.Warning));
    }

    [Fact]
    public void GemsAndBoostsAreAddedSavedAndShown()
    {
        var (game, _) = Start();
        using var gameLifetime = game;
        // Two taps show that the gems add up rather than being set: the total of 2000 is twice
        // GemsPerClick.
        game.Tap(game.Button($"Add {ProjectCheatContent.GemsPerClick} gems").Button.RectTransform);
        game.Tap(game.Button($"Add {ProjectCheatContent.GemsPerClick} gems").Button.RectTransform);
        game.Tap(game.Button("Add 3 boosts").Button.RectTransform);
        Assert.Equal(2000, game.Progress.GemsCount);
        Assert.Equal(3, game.Progress.CountBoosts);
        Assert.Equal(2000, Stored(game).GameData.GemsCount);
        Assert.Equal(3, Stored(game).GameData.CountBoosts);
        var hud = game.Engine.Container.Resolve<Hud>();
        // Inactive labels are searched too, and Single fails the test if the name is missing or
        // used twice.
        var count = hud.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Name == "Gems Count");
        Assert.Equal("2000", count.Text);
    }

    [Fact]
    public void TheChosenTimeScaleIsNormalSpeedAndSlowMotionComesBackToIt()
    {
        var (game, content) = Start();
        using var gameLifetime = game;
        var time = game.Engine.Time;
        // The fixed step shrinks with the scale, 0.02 × 0.5 = 0.01, so the number of physics steps
        // per real second stays the same.
        content.SetTimeScale(0.5f);
        Assert.Equal(0.5f, time.TimeScale);
        Assert.Equal(0.01f, time.FixedDeltaTime, 1e-6f);

        // Slow motion sets its own 0.2 whatever the chosen scale, and on ending must return to 0.5
        // and not to 1.
        var slowMo = game.Engine.Scenes.ActiveScene!.FindObjectOfType<PlaceholderLevel>()!.SlowMo!;
        slowMo.EnableSlowMo();
        game.Host.Step();
        Assert.Equal(0.2f, time.TimeScale);
        slowMo.DisableSlowMo();
        game.Host.Step();
        Assert.Equal(0.5f, time.TimeScale);

        content.SetTimeScale(1f);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(0.02f, time.FixedDeltaTime, 1e-6f);
    }

    [Fact]
    public void TheChosenAimSensitivityReachesTheViewOfEveryLevelThatLoads()
    {
        // Start is not used here: the two view scenes have to be registered before they are
        // loaded, and the panel must stay closed until its effect on the view is tested.
        using var game = new CheatGame(_folder);
        foreach (var name in new[] { "View A", "View B" })
        {
            game.Engine.Scenes.Register(name, scene => scene.CreateObject("View").AddComponent<CameraController>());
        }

        var content = ProjectCheatContent.Install(game.Engine, game.StaticData);
        game.Engine.Scenes.LoadScene("View A");
        game.Host.Step();
        content.SetSensitivity(6.5f);
        Assert.Equal(6.5f, game.Engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!.Sensitivity);
        // View B creates its own CameraController after the sensitivity was chosen, so the value
        // has to be handed on when the scene loads.
        game.Engine.Scenes.LoadScene("View B");
        game.Host.RunFrames(2);
        Assert.Equal("View B", game.ActiveScene);
        var view = game.Engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!;
        Assert.Equal(6.5f, view.Sensitivity);

        // While the panel is open the view does not follow the mouse.
        Assert.True(view.IsCameraControlEnabled);
        game.Open();
        Assert.False(view.IsCameraControlEnabled);
        game.Tap(game.Menu.CloseButton.RectTransform);
        Assert.True(view.IsCameraControlEnabled);
    }

    [Fact]
    public void TheFrameRateOverlayTogglesAndTheSkyTakesThePickedColourAndItsFog()
    {
        var (game, content) = Start();
        using var gameLifetime = game;
        // The overlay does not exist until the first toggle. Later toggles hide and show that same
        // object, which is why one reference serves for the rest.
        Assert.Null(game.Engine.Scenes.PersistentScene.FindObjectOfType<FpsOverlay>());
        content.ToggleFpsOverlay();
        game.Host.Step();
        var overlay = game.Engine.Scenes.PersistentScene.FindObjectOfType<FpsOverlay>()!;
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        content.ToggleFpsOverlay();
        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        content.ToggleFpsOverlay();
        Assert.True(overlay.SceneObject.ActiveInHierarchy);

        var settings = RenderWorld.For(game.Engine).Settings;
        // Fog that equals the sky follows it to the new colour. Once the fog has been given a
        // colour of its own, white here, a new sky leaves it alone.
        settings.FogColor = settings.SkyColor;
        var red = new Color(0.9f, 0.1f, 0.1f);
        content.SetSkyColor(red);
        Assert.Equal(red, settings.SkyColor);
        Assert.Equal(red, settings.FogColor);
        settings.FogColor = Color.White;
        content.SetSkyColor(Color.Black);
        Assert.Equal(Color.Black, settings.SkyColor);
        Assert.Equal(Color.White, settings.FogColor);
    }

    [Fact]
    public void CheatsThatNeedTheRunningGameOnlyWarnBeforeStartUp()
    {
        var host = new Fletch.Platform.Hosting.HeadlessHost(new Fletch.Platform.EngineOptions { Log = new Fletch.Platform.Logging.Log() });
        var sink = new Fletch.Platform.Logging.MemorySink();
        host.Engine.Log.AddSink(sink);
        // Built on an engine where no game has been registered, so there is no progress or shop to
        // act on. Each of the five calls must log one warning and return without throwing; 1 and
        // "2" are valid choices, so the refusal is not about the number.
        var content = new ProjectCheatContent(host.Engine, new StaticData.GameStaticData(3));
        content.OnUnlockAll();
        content.AddGems();
        content.AddBoosts();
        content.LoadLevelAt(1);
        content.LoadLevelNumber("2");
        Assert.Equal(5, sink.Lines.Count(l => l.Line.Contains("which the game has not started yet")));
    }
}
