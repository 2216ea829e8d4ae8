/*
 * Checks how a message sent by name reaches methods on a GameObject's components, on its parents
 * and on its children. The small private behaviours are receivers that count calls or add up
 * arguments, so a test sends messages and then compares the tallies with the deliveries it
 * expects. xUnit builds a new instance of the class for each test, which gives each its own
 * TestWorld, closed by Dispose. The world's log shows whether a missing or failing handler was
 * reported.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class MessageTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private sealed class Health : Behaviour
    {
        public float hp = 100;
        public int hits;
        private void Damage(float amount) => hp -= amount;
        public void Hit() => hits++;
    }

    private sealed class Counter : Behaviour
    {
        public int hits;
        public float last;
        public void Hit() => hits++;
        public void Damage(float amount) => last = amount;
    }

    private sealed class Thrower : Behaviour
    {
        public void Hit() => throw new InvalidOperationException("handler failed");
    }

    /// <summary>
    /// The base versions leave results that cannot be mistaken: a wrong call of Ping adds 100 and
    /// one of Take subtracts. Hit is private here, so on a DerivedReceiver it is found only by
    /// looking through the base types as well.
    /// </summary>
    private class BaseReceiver : Behaviour
    {
        public int baseHits, virtualHits;
        public float taken;
        private void Hit() => baseHits++;
        protected virtual void Ping() => virtualHits += 100;
        protected virtual void Take(float amount) => taken -= amount;
    }

    private sealed class DerivedReceiver : BaseReceiver
    {
        protected override void Ping() => virtualHits++;
        protected override void Take(float amount) => taken += amount;
    }

    private sealed class ValueReceiver : Behaviour
    {
        public int hits;
        public float taken;
        public int Hit() => ++hits;
        public float Take(float amount) => taken += amount;
    }

    [Fact]
    public void Inherited_private_overridden_and_value_returning_methods_all_receive()
    {
        var go = new GameObject("mixed");
        var d = go.AddComponent<DerivedReceiver>();
        var v = go.AddComponent<ValueReceiver>();
        go.SendMessage("Hit");
        go.SendMessage("Ping");
        go.SendMessage("Hit");
        go.SendMessage("Take", 2.5f);
        // The int 1 has to be converted for the float parameter, giving 2.5 + 1 = 3.5 in both
        // receivers.
        go.SendMessage("Take", 1);
        Assert.Equal((2, 1, 2), (d.baseHits, d.virtualHits, v.hits));
        Assert.Equal((3.5f, 3.5f), (d.taken, v.taken));
    }

    [Fact]
    public void SendMessage_reaches_every_component_with_the_method_public_or_private()
    {
        var go = new GameObject("enemy");
        var h = go.AddComponent<Health>();
        var c = go.AddComponent<Counter>();
        go.SendMessage("Damage", 30f);
        go.SendMessage("Hit");
        Assert.Equal(70f, h.hp);
        Assert.Equal(30f, c.last);
        Assert.Equal((1, 1), (h.hits, c.hits));
    }

    [Fact]
    public void Integer_arguments_reach_float_parameters_and_disabled_components_still_receive()
    {
        var go = new GameObject("enemy");
        var h = go.AddComponent<Health>();
        h.enabled = false;
        // Nothing clamps hp, so 100 - 150 = -50 proves that the whole amount arrived.
        go.SendMessage("Damage", 150);
        Assert.Equal(-50f, h.hp);
    }

    [Fact]
    public void No_receiver_is_not_an_error()
    {
        var go = new GameObject("crate");
        go.AddComponent<Counter>();
        go.SendMessage("NothingHasThis");
        go.SendMessage("NothingHasThis", 5f);
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SendMessageUpwards_climbs_to_the_root_and_BroadcastMessage_descends_to_active_children()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var hidden = new GameObject("hidden", mid.transform);
        var cr = root.AddComponent<Counter>();
        var cm = mid.AddComponent<Counter>();
        var cl = leaf.AddComponent<Counter>();
        var ch = hidden.AddComponent<Counter>();
        hidden.SetActive(false);

        // The climb includes the sender: leaf, mid and root get one hit each.
        leaf.SendMessageUpwards("Hit");
        Assert.Equal((1, 1, 1), (cr.hits, cm.hits, cl.hits));

        // The broadcast starts at mid and goes down only, so mid and leaf rise to 2, root stays at
        // 1 and the inactive child gets nothing.
        mid.BroadcastMessage("Hit");
        Assert.Equal((1, 2, 2, 0), (cr.hits, cm.hits, cl.hits, ch.hits));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var go = new GameObject("x");
        // Thrower is added ahead of Counter, so that delivery in the order of adding meets the
        // exception first.
        go.AddComponent<Thrower>();
        var c = go.AddComponent<Counter>();
        go.SendMessage("Hit");
        Assert.Equal(1, c.hits);
        Assert.True(tw.Logged("handler failed", LogLevel.Error));
    }
}
