using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The enemy templates in the real gameplay scene: its maps, its pre-placed guards, its waves.</summary>
public sealed class EnemySceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Waves_of_enemies_play_on_every_map_without_errors(int mode)
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, 0);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.StepSeconds(6f);

        // errors of anyone, and any warning about the enemies' own parts
        string[] ours = { "Enemy", "Zombie", "NavMeshAgent", "BodyParts", "Rigidbody", "Collider", "Animator", "Ragdoll" };
        var problems = tw.Log.Where(l => l.Level == LogLevel.Error || (l.Level == LogLevel.Warning && ours.Any(w => l.Text.Contains(w))))
            .Select(l => l.Text).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        var gm = GameManager.instance!;
        Assert.True(gm.enemiesSpawned > 0);
        // the wave is made of the kind the mode asks for, each a full enemy
        var wave = mode == 0 ? Component.FindObjectsOfType<Game.EnemyAIController>().Length : Component.FindObjectsOfType<ZombieAI>().Length;
        Assert.True(wave >= gm.enemiesSpawned - gm.bodyShotsCount, "spawned " + gm.enemiesSpawned + ", found " + wave);
        Assert.All(Component.FindObjectsOfType<EnemyDamageController>(), e => Assert.Equal(10, e.GetComponentsInChildren<Game.BodyPartsDamage>().Length));
    }
}
