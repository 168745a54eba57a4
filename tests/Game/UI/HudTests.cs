/*
 * Checks the HUD on a headless engine: level text, shop button, boost button, flying gems and the
 * loading screen. A test builds a ScreensRig, calls the HUD, moves time on through the rig's host
 * and then reads the scene objects back, so the order of call, step and assert matters. The
 * private helpers at the end look parts up by object name, so renaming an object in the screen
 * templates breaks them. The loading test also needs a coroutine runner and two small scenes,
 * which are defined here as well.
 */
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Infrastructure;
using StaticData;

namespace Fletch.Tests.Game.UI;

public sealed class HudTests
{
    /// <summary>
    /// Levels 2 and 3 sit on either side of the limit from which the shop button shows, and 1 and
    /// 20 cover the far ends.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(20, true)]
    public void ShowPanelFillsTheHudAndShowsTheShopFromLevelThree(int level, bool shopShown)
    {
        using var rig = new ScreensRig();

        rig.Hud.ShowPanel(level, 345, shopButtonAnimation: true);
        rig.Host.Step();

        Assert.True(rig.Hud.LevelText.SceneObject.ActiveInHierarchy);
        Assert.Equal($"Level {level}", rig.Hud.LevelText.Text);
        Assert.Equal(shopShown, rig.Hud.ShopButton.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Hud.ShopButtonAnimationEnabled);
        Assert.False(rig.Hud.Boost.Button.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheShopButtonPulsesOnlyWhileItsAnimationIsOnAndStopsAtItsNormalSize()
    {
        using var rig = new ScreensRig();
        var pulse = Find(rig.Hud.ShopButton.SceneObject, "Pulse").Transform;
        rig.Hud.ShowPanel(3, 0, shopButtonAnimation: true);

        // Starting at 1 means a button that never grows leaves the value at 1, below the range
        // asserted later.
        var largest = 1f;
        for (var frame = 0; frame < 40; frame++)
        {
            rig.Host.Step();
            largest = MathF.Max(largest, pulse.LocalScale.X);
        }

        // A pulse switched off in mid-swing needs time to settle, hence the second of running
        // before the exact comparison with a scale of one.
        rig.Hud.ActivateShopButtonAnimation(false);
        rig.Host.RunSeconds(1f);

        Assert.InRange(largest, 1.05f, 1.13f);
        Assert.Equal(Vector3.One, pulse.LocalScale);
    }

    [Fact]
    public void BoostShowsItsStockOrItsFreeBadge()
    {
        using var rig = new ScreensRig();
        rig.Hud.ShowPanel(5, 0, shopButtonAnimation: false);
        rig.Hud.Boost.ShowBoostButton();
        var face = rig.Hud.Boost.Button.SceneObject;
        // Inactive objects are searched too, because the status text is hidden once the boost
        // turns free. Single throws if the name is missing or used twice.
        var status = rig.Hud.Boost.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Label>(includeInactive: true).Single(l => l.Name == "Status Text");

        rig.Hud.Boost.SetCount(0);
        Assert.True(status.SceneObject.ActiveInHierarchy);
        Assert.Equal("0/3", status.Text);
        Assert.False(Find(face, "Free").ActiveSelf);
        Assert.False(Find(face, "Price").ActiveSelf);

        // The free badge takes the place of the stock text, so exactly one of the two is active
        // after this call.
        rig.Hud.Boost.SetFree();
        Assert.True(Find(face, "Free").ActiveSelf);
        Assert.False(status.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.ShopButtonAnimationEnabled);
    }

    /// <summary>
    /// The second row runs in slow motion to show that the icons fly in game time: the waits below
    /// are divided by the scale, so 0.65 s of game time becomes 3.25 s at 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void GemAnimationEndsOnTheNewTotalAndRunsItsActionOnceWhenTheLastIconLands(float timeScale)
    {
        using var rig = new ScreensRig();
        var progress = new Infrastructure.Services.PersistentProgress { Progress = new Data.PlayerProgress("Level 1") };
        progress.Progress.GameData.GemsCount = 40;
        rig.Hud.ShowPanel(4, progress.Progress.GameData.GemsCount, shopButtonAnimation: false);
        rig.Win.ShowWinScreen(100);
        rig.Host.Step();
        rig.Host.Engine.Time.TimeScale = timeScale;
        var calls = 0;

        // The saved total is raised before the HUD is told, so 40 + 100 gives the 140 expected on
        // the label at the end.
        progress.Progress.GameData.GemsCount += 100;
        rig.Hud.Gems.UpdateGemsCount(progress);
        rig.Hud.Gems.ShowGemsAnimation(rig.Win.Transform, () => calls++);
        var icons = Icons(rig);
        // The icons are already visible when the call returns, with no frame stepped in between.
        Assert.All(icons, icon => Assert.True(icon.ActiveSelf));

        // The fastest icon needs 0.2 + 0.2 + 0.3 s of game time, the slowest 1.1 s.
        rig.Host.RunSeconds(0.65f / timeScale);
        Assert.Equal(0, calls);
        // This brings the game time to 1.15 s, just past the slowest icon at 1.1 s, so the action
        // must have run by now.
        rig.Host.RunSeconds(0.5f / timeScale);

        Assert.Equal(1, calls);
        Assert.Equal("140", CountLabel(rig).Text);
        Assert.All(icons, icon => Assert.False(icon.ActiveSelf));
        var target = CountIcon(rig).Transform.Position;
        Assert.All(icons, icon => Assert.InRange(Vector3.Distance(icon.Transform.Position, target), 0f, 0.5f));
        // A further second shows that the action is not called again after the last icon has
        // landed.
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ARestartedGemAnimationCallsOnlyTheLatestActionAndOnlyOnce()
    {
        using var rig = new ScreensRig();
        rig.Hud.ShowPanel(4, 0, shopButtonAnimation: false);
        var first = 0;
        var second = 0;

        rig.Hud.Gems.ShowGemsAnimation(rig.Win.Transform, () => first++);
        // At 0.3 s no icon of the first run has landed yet, so its action is still pending when
        // the second run replaces it.
        rig.Host.RunSeconds(0.3f);
        rig.Hud.Gems.ShowGemsAnimation(rig.Win.Transform, () => second++);
        // The wait outlasts the slowest icon, so a leftover first action would have had time to
        // fire.
        rig.Host.RunSeconds(1.5f);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(0, rig.Hud.Gems.ActiveCoinsCount);
    }

    [Fact]
    public void TheLoadingScreenCountsUpFromZeroOnEveryLoadAndGoesAwayWhenTheLevelIsIn()
    {
        using var rig = new ScreensRig();
        var engine = rig.Host.Engine;
        engine.Scenes.Register(new SceneDefinition("Level 1", BuildInSteps));
        engine.Scenes.Register(new SceneDefinition("Level 2", BuildInSteps));
        var runner = new SceneObject("Runner").AddComponent(new Runner());
        // The runner lives in the persistent scene, apart from the levels being swapped, so the
        // loading routine does not hang on an object of the level that goes away.
        engine.Scenes.PersistentScene.Add(runner.SceneObject);
        var loader = new SceneLoader(runner, new GameStaticData(2), rig.Hud, engine);
        // The name "Text" is not relied on alone; the parent's name picks out the percent label.
        var label = rig.Hud.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Label>(includeInactive: true)
            .Single(l => l.Name == "Text" && l.Transform.Parent!.SceneObject.Name == "Percent");

        // The second pass shows that the count starts at zero again instead of at the 50% where
        // the first load left it.
        foreach (var level in new[] { "Level 1", "Level 2" })
        {
            var seen = new List<string>();
            loader.Load(level);
            // The limit of 30 frames stops a load that never finishes from hanging the test; the
            // screen would then still be shown and the assertion below fails.
            for (var frame = 0; frame < 30 && rig.Hud.LoadingScreen.IsShown; frame++)
            {
                // The text is read before each step, so the opening 0% is caught, and repeats are
                // dropped because the same text may stay for several frames.
                if (seen.Count == 0 || seen[^1] != label.Text)
                {
                    seen.Add(label.Text);
                }

                rig.Host.Step();
            }

            Assert.Equal(level, engine.Scenes.ActiveSceneName);
            Assert.False(rig.Hud.LoadingScreen.IsShown);
            Assert.Equal(["Loading 0%", "Loading 25%", "Loading 50%"], seen);
        }
    }

    /// <summary>
    /// Builds a level in steps, yielding the progress reached as a fraction: 0.25 and 0.5 become
    /// the 25% and 50% on the label. There is no final 1, so no 100% is expected.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(Scene scene)
    {
        scene.CreateObject("Ground");
        yield return 0.25f;
        yield return 0.5f;
    }

    /// <summary>
    /// Collects the flying icons by name prefix, including those that are inactive before and after
    /// the flight.
    /// </summary>
    private static List<SceneObject> Icons(ScreensRig rig) =>
        rig.Hud.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Image>(includeInactive: true)
            .Where(i => i.Name.StartsWith("Flying Gem", StringComparison.Ordinal)).Select(i => i.SceneObject).ToList();

    private static Fletch.Platform.UI.Label CountLabel(ScreensRig rig) =>
        rig.Hud.Gems.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Label>(includeInactive: true).Single(l => l.Name == "Gems Count");

    private static Fletch.Platform.UI.Image CountIcon(ScreensRig rig) =>
        rig.Hud.Gems.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Image>(includeInactive: true).Single(l => l.Name == "Gem Icon");

    private static SceneObject Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<Fletch.Platform.UI.RectTransform>(includeInactive: true).Single(r => r.Name == name).SceneObject;

    /// <summary>
    /// Gives the loader the coroutine interface it asks for by passing the routine on to the
    /// component's own StartRoutine.
    /// </summary>
    private sealed class Runner : Component, ICoroutineRunner
    {
        public RoutineHandle StartCoroutine(IEnumerator<Wait> routine) => StartRoutine(routine);
    }
}
