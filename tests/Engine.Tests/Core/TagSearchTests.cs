using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>Searches by tag give what a walk over every object in creation order would give, as tags come and go.</summary>
public sealed class TagSearchTests : IDisposable
{
    private readonly TestWorld tw = new();
    private readonly List<GameObject> found = new();

    public void Dispose() => tw.Dispose();

    private string Names(string tag)
    {
        tw.World.FindGameObjectsWithTag(tag, found);
        return string.Join(",", found.Select(g => g.name));
    }

    [Fact]
    public void Retagged_objects_keep_their_creation_order_and_leave_their_old_tag()
    {
        var a = new GameObject("a");
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c") { tag = "Enemy" };
        var d = new GameObject("d") { tag = "Player" };
        Assert.Equal("b,c", Names("Enemy"));

        // an older object joins later: it still comes first
        a.tag = "Enemy";
        d.tag = "Enemy";
        c.tag = "Head";
        Assert.Equal("a,b,d", Names("Enemy"));
        Assert.Equal("c", Names("Head"));
        Assert.Equal("", Names("Player"));
        Assert.Same(a, tw.World.FindWithTag("Enemy"));
        Assert.Null(tw.World.FindWithTag("Player"));
        Assert.Equal(new[] { "a", "b", "d" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));

        // back to untagged: found by the untagged search, in creation order with the rest
        b.tag = Tags.Untagged;
        Assert.Equal("a,d", Names("Enemy"));
        Assert.Contains("b", Names(Tags.Untagged).Split(','));
        Assert.Equal("", Names("NoSuchTag"));
    }

    [Fact]
    public void Inactive_and_destroyed_objects_are_not_found_and_many_deaths_do_not_confuse_the_order()
    {
        var enemies = new List<GameObject>();
        for (var i = 0; i < 200; i++) enemies.Add(new GameObject("e" + i) { tag = "Enemy" });
        enemies[1].SetActive(false);
        Component.Destroy(enemies[2]);
        tw.Step();
        Assert.Equal(198, tw.World.FindGameObjectsWithTag("Enemy", found));
        Assert.Equal("e0", found[0].name);
        Assert.Equal("e3", found[1].name);

        // a wave dies (enough for the world to sweep its dead), a new one comes; an old one is tagged again
        for (var i = 3; i < 150; i++) Component.Destroy(enemies[i]);
        tw.Step(2);
        var fresh = new GameObject("fresh") { tag = "Enemy" };
        enemies[0].tag = "Corpse";
        enemies[0].tag = "Enemy";
        Assert.Equal(52, tw.World.FindGameObjectsWithTag("Enemy", found));
        Assert.Equal("e0", found[0].name);
        Assert.Equal("e150", found[1].name);
        Assert.Same(fresh, found[^1]);
        enemies[1].SetActive(true);
        Assert.Equal("e1", Names("Enemy").Split(',')[1]);
    }
}
