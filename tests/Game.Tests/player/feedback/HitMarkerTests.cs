/*
 * Checks the rules of the hit marker: a stronger hit takes over at once, a weaker one is refused
 * while a stronger one is fresh, and a marker ends after its kind's time. Times are passed in, so
 * no world is needed.
 */
namespace DeadshotOps.Game.Tests;

public sealed class HitMarkerTests
{
    [Fact]
    public void Each_kind_shows_for_its_own_time_and_then_goes()
    {
        foreach (var kind in new[] { HitKind.Body, HitKind.Head, HitKind.Kill })
        {
            var m = new HitMarkers();
            Assert.True(m.Report(kind, 5f));
            Assert.Equal(kind, m.Kind(5f + HitMarkers.Seconds(kind) * 0.9f));
            Assert.True(m.Strength(5f + HitMarkers.Seconds(kind) * 0.9f) > 0f);
            Assert.Equal(HitKind.None, m.Kind(5f + HitMarkers.Seconds(kind) + 0.01f));
        }
    }

    [Fact]
    public void A_body_hit_in_the_same_burst_does_not_hide_a_kill_but_a_later_one_shows()
    {
        var m = new HitMarkers();
        m.Report(HitKind.Kill, 1f);
        Assert.False(m.Report(HitKind.Body, 1.05f));
        Assert.Equal(HitKind.Kill, m.Kind(1.1f));
        // At 0.6 of its time the kill marker has not run out, yet a body hit may already replace
        // it; protection ends before the display does.
        Assert.True(m.Report(HitKind.Body, 1f + HitMarkers.KillSeconds * 0.6f));
        Assert.Equal(HitKind.Body, m.Kind(1f + HitMarkers.KillSeconds * 0.6f));
    }

    [Fact]
    public void A_stronger_hit_replaces_a_weaker_one_at_once()
    {
        var m = new HitMarkers();
        m.Report(HitKind.Body, 1f);
        Assert.True(m.Report(HitKind.Head, 1.01f));
        Assert.Equal(HitKind.Head, m.Kind(1.02f));
        // None is not a hit and must be refused.
        Assert.False(m.Report(HitKind.None, 1.03f));
    }
}
