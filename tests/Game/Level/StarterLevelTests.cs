/*
 * Plays the shipped first level from start-up to the loading of the second, without aiming a
 * single arrow. The test brings down the enemies of each stop, lets the game's own sequencer and
 * path travel take the player on, then leaves the victory screen by its button. At the end it
 * compares the progress held in memory with what was written to the store.
 */
using CharacterLevel;
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Infrastructure;
using Infrastructure.Services;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Level;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class StarterLevelTests : IDisposable
{
    /// <summary>
    /// The full start-up saves progress, so each run gets its own folder and begins without an
    /// earlier save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-starter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void LevelOneIsWonStopByStopAndLeadsToLevelTwoWithTheReward()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(5);

        var scene = host.Engine.Scenes.ActiveScene!;
        var controller = scene.FindObjectOfType<LevelController>()!;
        var sequencer = scene.FindObjectOfType<SystemSituations>()!;
        var travel = scene.FindObjectOfType<PathsController>()!;
        var view = controller.PlayerShooting!.Transform;
        // Vector3 is a value type, so this keeps the starting point while the transform moves on.
        var start = view.Position;
        Assert.Equal(2, sequencer.Situations.Length);

        controller.PlayerShooting.Shoot();
        foreach (var stop in sequencer.Situations)
        {
            // The cast throws if a stop is of another kind, so level one must consist of
            // TeasingPlayer stops only.
            foreach (var enemy in ((TeasingPlayer)stop).Enemies)
            {
                // Turning an enemy into a ragdoll stands in for a deadly hit. Inactive children
                // are searched too, so a ragdoll that is still switched off is found.
                enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!.MakeRagdoll();
            }

            // After the pause the player walks on to the next stop (or, after the last, the victory screen comes).
            host.RunUntil(() => stop == sequencer.Situations[^1] || travel.CurrentSplineIndex > 0 && !travel.CanMove, 900);
        }

        Assert.True(System.Numerics.Vector3.Distance(start, view.Position) > 10f, "the player never travelled");
        var screens = host.Engine.Container.Resolve<global::UI.FinalScreens>();
        // The lower bound of 1 shows that the screen was not yet up when the wait began.
        Assert.InRange(host.RunUntil(() => screens.WinScreen.IsShown, 600), 1, 600);
        screens.WinScreen.NoThanksButton.OnClick.Invoke();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 2", 900);
        var data = host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData;
        Assert.Equal(("Level 2", 2, 100), (data.Level, data.LevelNumber, data.GemsCount));
        // Reading the stored text back proves that the 100 gems were saved and not just added in
        // memory.
        var stored = host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        Assert.Equal(100, stored.GameData.GemsCount);
    }
}
