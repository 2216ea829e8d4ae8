/*
 * Checks that looking up message handlers ahead of time has no side effects and leaves later
 * sending intact. The one test prepares messages while one receiver is switched off and another is
 * live, confirms that no handler ran, then sends for real and reads the tallies.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class PreparedMessageTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private sealed class Wound : Behaviour
    {
        public float taken;
        public int blows;
        private void Damage(float amount) => taken += amount;
        public void Blow() => blows++;
    }

    [Fact]
    public void Messages_looked_up_ahead_on_switched_off_objects_call_nothing_then_reach_their_handlers()
    {
        var parked = new GameObject("Parked");
        var wound = parked.AddComponent<Wound>();
        parked.SetActive(false);
        var live = new GameObject("Live").AddComponent<Wound>();

        // Each pair is a message name and its argument type, with null for a message without an
        // argument. "Nobody" has no handler in this test, so preparing must also get past a name
        // that finds nothing.
        tw.World.PrepareMessages(new (string, Type?)[] { ("Damage", typeof(float)), ("Blow", null), ("Nobody", null) });
        Assert.Equal(0f, wound.taken + live.taken);
        Assert.Equal(0, wound.blows + live.blows);

        parked.SetActive(true);
        parked.SendMessage("Damage", 12f);
        parked.SendMessage("Blow");
        live.gameObject.SendMessage("Damage", 3f);
        Assert.Equal(12f, wound.taken);
        Assert.Equal(1, wound.blows);
        Assert.Equal(3f, live.taken);
    }
}
