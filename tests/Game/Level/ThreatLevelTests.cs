using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Infrastructure;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Level;

// A player who starts a threat level and then stops shooting must lose it to the threat, not stand there for ever: the
// thrower's projectiles, the attackers' walk or the last idler's charge has to reach the death trigger as built from the file.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class ThreatLevelTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-threats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void LevelStartedWithOneShotAndLeftAloneIsLostToTheThreat(int number)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.Engine.Scenes.LoadScene($"Level {number}");
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == $"Level {number}", 60);
        host.RunFrames(3);

        var scene = host.Engine.Scenes.ActiveScene!;
        var controller = scene.FindObjectOfType<LevelController>()!;
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        var travel = scene.FindObjectOfType<PathsController>()!;
        var losses = new List<LossType>();
        Action<LossType> onLoss = losses.Add;
        var arrivals = 0;
        Action<IPathTravel> onArrival = _ => arrivals++;
        LevelController.GameOver += onLoss;
        travel.ArrivedToNextSituation += onArrival;
        try
        {
            controller.PlayerShooting!.Shoot();
            var deadly = false;
            for (var stop = 0; stop < situations.Length && !deadly; stop++)
            {
                Assert.InRange(host.RunUntil(() => arrivals >= stop, 60 * 60), 0, 60 * 60);
                var enemies = Enemies(situations[stop]);
                switch (situations[stop])
                {
                    // These kill by themselves: the fire opens at once, the attackers set off after their delay.
                    case FiresAtPlayer or PlayerAttackers:
                        deadly = true;
                        break;
                    // The charge comes when one is left; the player's other shots are stood in for by striking the rest down.
                    case LastPlayerAttacking:
                        KillAllBut(enemies, 1);
                        deadly = true;
                        break;
                    // Teasers and hoppers never attack and the shot-triggered attackers wait for a shot that never comes.
                    default:
                        KillAllBut(enemies, 0);
                        break;
                }
            }

            Assert.True(deadly, $"Level {number} holds no stop that attacks the player");
            Assert.InRange(host.RunUntil(() => losses.Count > 0, 60 * 30), 1, 60 * 30);
            Assert.Equal(LossType.PlayerDied, losses[0]);
            Assert.True(LevelController.IsGameOver);
        }
        finally
        {
            LevelController.GameOver -= onLoss;
            travel.ArrivedToNextSituation -= onArrival;
        }
    }

    private static Enemy[] Enemies(Situation situation) => situation switch
    {
        FiresAtPlayer s => s.Enemies,
        PlayerAttackers s => s.Enemies,
        AttackAfterShot s => s.Enemies,
        LastPlayerAttacking s => s.Enemies.Select(e => e.Enemy).ToArray(),
        JumpingEnemies s => s.Enemies,
        TeasingPlayer s => s.Enemies,
        _ => throw new InvalidOperationException($"unexpected situation {situation.GetType().Name}"),
    };

    private static void KillAllBut(Enemy[] enemies, int survivors)
    {
        var living = enemies.Where(e => !e.Ragdoll.IsDied).ToList();
        for (var i = 0; i < living.Count - survivors; i++)
        {
            living[i].Ragdoll.MakeRagdoll();
        }
    }
}
