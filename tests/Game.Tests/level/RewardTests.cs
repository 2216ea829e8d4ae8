/*
 * Checks what the reward ids grant once a rewarded advert ends and how the offer buttons pick the
 * id. A test or a button stores the id in the RewardManager's _ID, and OnEndRewardedAds then acts
 * on it, changing Prefs or the scene, so the id must be set first.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class RewardTests
{
    [Fact]
    public void Reward_ids_grant_what_they_name()
    {
        using var tw = new TestWorld();
        // Mode 1 matches the LevelsUnlocked(1) key below, the counter that reward 2 raises.
        var rig = LevelRig.Build(tw, mode: 1);
        Prefs.SetInt(PrefKeys.LevelsUnlocked(1), 4);
        Prefs.SetInt(PrefKeys.TotalCash, 20);
        tw.Step();
        var r = RewardManager.Instance!;
        Assert.Same(rig.rewards, r);

        r._ID = 0;
        r.OnEndRewardedAds();
        // 20 + 500 = 520; the later rewards must leave this sum alone.
        Assert.Equal(520, Prefs.GetInt(PrefKeys.TotalCash));

        r._ID = 2;
        r.OnEndRewardedAds();
        Assert.Equal(5, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));

        Prefs.SetInt(PrefKeys.Gernade, 0);
        r._ID = 4;
        r.OnEndRewardedAds();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Gernade));

        r._ID = 5;
        r.OnEndRewardedAds();
        Assert.False(rig.gerGunstn.activeSelf);

        // the gun shop, level list and mode cards are not in this scene: their rewards are skipped quietly
        foreach (var id in new[] { 1, 6, 7, 8, -1, 100 })
        {
            // Ids whose targets are absent run beside -1 and 100, and the balance and level count
            // must come through unchanged.
            r._ID = id;
            r.OnEndRewardedAds();
        }
        Assert.Equal(520, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(5, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Offering_buttons_set_the_id_of_the_next_reward()
    {
        using var tw = new TestWorld();
        var (rm, a, b) = tw.Build(() =>
        {
            var m = new GameObject("Rewards").AddComponent<RewardManager>();
            var x = new GameObject("A").AddComponent<IdSetter>();
            x.ID = 4;
            var y = new GameObject("B").AddComponent<Id_Setter>();
            y.id = 0;
            return (m, x, y);
        });
        // before the dispatcher's first frame there is no live dispatcher to set
        a.GetId();
        // GetId has to tolerate the missing instance: _ID keeps its 0 until the manager has had a
        // frame.
        Assert.Equal(0, rm._ID);
        tw.Step();
        a.GetId();
        Assert.Equal(4, rm._ID);
        b.GetID();
        Assert.Equal(0, rm._ID);
    }

    [Fact]
    public void Double_coins_without_a_level_controller_does_nothing()
    {
        using var tw = new TestWorld();
        // The manager stands alone, so the doubling finds no controller and the cash stays 0.
        var rm = tw.Build(() => new GameObject("Rewards").AddComponent<RewardManager>());
        tw.Step();
        rm._ID = 3;
        rm.OnEndRewardedAds();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
    }
}
