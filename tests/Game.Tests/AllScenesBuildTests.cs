using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Every registered scene builds and runs a few frames without an error: a broken builder is caught here, not by a player.</summary>
public sealed class AllScenesBuildTests
{
    public static TheoryData<string> SceneNames()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        var data = new TheoryData<string>();
        foreach (var s in tw.World.Scenes.buildList) data.Add(s.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_steps_without_errors(string name)
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(name));
        tw.Step(30);
        var errors = tw.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
