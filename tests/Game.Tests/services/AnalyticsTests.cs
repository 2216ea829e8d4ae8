/*
 * Follows analytics events from events_manager through FileAnalytics, which writes one JSON object
 * per line, to the uploader that posts them in batches. The first tests build the game's services
 * and read the file back; the later ones create FileAnalytics directly, with a small size limit or
 * the address of a loopback server. The seq number links the stages: it runs on across rotation
 * and restarts and shows which events the server received. Uploads happen in real time, so those
 * tests wait for Confirmed and call Stop before they look at the requests.
 */
using System.Text.Json;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

[Collection(ServicesCollection.Name)]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Reads the file back in written order. A missing file counts as no events, which lets the
    /// tests that expect nothing use Assert.Empty. Clone makes each element independent of the
    /// document it was parsed from.
    /// </summary>
    private static List<JsonElement> Events(TestWorld tw, string file = FileAnalytics.FileName)
    {
        var path = Path.Combine(tw.DataDirectory, file);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static events_manager Events(TestWorld tw, out AnalyticsUploader? uploader)
    {
        tw.Build(GameServices.Ensure);
        uploader = (Analytics.Service as FileAnalytics)?.Uploader;
        return events_manager.instance!;
    }

    [Fact]
    public void Every_operation_sends_its_event_and_writes_its_line()
    {
        using var tw = new TestWorld();
        var ev = Events(tw, out _);
        ev.level_complete_event(3);
        ev.level_up_event(3);
        ev.level_fail_event(18);
        ev.mode_screen_event(2);
        ev.level_selected_event(7);
        ev.play_btn_event();
        ev.gun_selected_event(9);
        ev.score_home();
        ev.score_next();
        ev.marlo_int_event();
        ev.zorby_rew_shown_evnt();
        ev.marlo_reward_fail();
        ev.marlo_reward_shown();
        ev.zorby_int_shown();

        // The names are compared exactly, spelling included, and in the order of the calls above.
        // The indexes used below follow that order, so a call added in the middle shifts them.
        var e = Events(tw);
        Assert.Equal(new[]
        {
            "Level_3_completed_succefully", "level_up", "Level_18_failed", "Mode_Secreen", "Level_Selection", "Play_button", "Gun_selecion",
            "score_screen_home_btn", "score_screen_next_btn", "Marlo_intersitial_Shown", "zorby_rewarded_1", "marlo_rewarded_fail_2",
            "marlo_rewarded_shown_1", "zorby_intersitial_Shown",
        }, e.Select(x => x.GetProperty("event").GetString()));
        Assert.Equal(3, e[1].GetProperty("params").GetProperty("level").GetInt64());
        Assert.Equal(2, e[3].GetProperty("params").GetProperty("Level_NO").GetInt64());
        Assert.Equal(7, e[4].GetProperty("params").GetProperty("Level_NO").GetInt64());
        Assert.Equal(9, e[6].GetProperty("params").GetProperty("Gun_NO").GetInt64());
        // Numbering starts at 1 in a new data folder and rises by one per event, giving 1 to 14
        // for the fourteen calls.
        Assert.Equal(Enumerable.Range(1, 14).Select(i => (long)i), e.Select(x => x.GetProperty("seq").GetInt64()));
        Assert.All(e, x => Assert.EndsWith("Z", x.GetProperty("time").GetString()));
        foreach (var line in new[] { "completeScreen_Quillon", "lvlUp_Quillon", "failedScreen_Quillon", "returnHome_Quillon", "winNextButton_Quillon",
                     "marloIntEvent_Quillon", "zorbyReward_Quillon", "rewardfail_Quillon", "rewardShown_Quillon", "zorbyshown_Quillon" })
            Assert.True(tw.Logged(line), line);
        // This line has to appear twice in the run, so it is counted and not just looked up.
        Assert.Equal(2, tw.CountLogged("selectedLvl_Quillon"));
    }

    /// <summary>
    /// 0 and 19 lie directly outside the two ends of the range, and -4 stands for negative input.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(-4)]
    public void Level_numbers_outside_1_to_18_send_nothing_but_still_log(int level)
    {
        using var tw = new TestWorld();
        var ev = Events(tw, out _);
        ev.level_complete_event(level);
        ev.level_fail_event(level);
        Assert.Empty(Events(tw));
        Assert.True(tw.Logged("completeScreen_Quillon"));
        Assert.True(tw.Logged("failedScreen_Quillon"));
        // The level-up event has no such range and sends even -4 as it is. Single also proves that
        // the two calls before it wrote nothing.
        ev.level_up_event(level);
        Assert.Equal(level, Events(tw).Single().GetProperty("params").GetProperty("level").GetInt64());
    }

    [Fact]
    public void Analytics_off_in_the_settings_records_nothing()
    {
        using var tw = new TestWorld();
        // Written before Events builds the services, since the setting has to be there when they
        // start.
        File.WriteAllText(Path.Combine(tw.DataDirectory, ServiceSettings.FileName), "{\"analytics\": false}");
        Events(tw, out _).play_btn_event();
        Assert.Empty(Events(tw));
    }

    [Fact]
    public void The_file_rotates_at_its_limit_keeping_three_and_numbering_goes_on_after_a_restart()
    {
        using var tw = new TestWorld();
        var path = Path.Combine(tw.DataDirectory, FileAnalytics.FileName);
        var a = new FileAnalytics(tw.World, path, null, maxBytes: 4096);
        // Even at 50 bytes a line, 400 events come to 20,000 bytes, nearly five times the limit.
        // The oldest files must therefore be dropped: 0, 1 and 2 remain, and 3 must not exist.
        for (var i = 0; i < 400; i++) a.LogEvent("Level_Selection", "Level_NO", i);
        Assert.True(File.Exists(path));
        Assert.True(File.Exists(a.Sink.FileOf(1)));
        Assert.True(File.Exists(a.Sink.FileOf(2)));
        Assert.False(File.Exists(a.Sink.FileOf(3)));
        Assert.All(new[] { 0, 1, 2 }, g => Assert.True(new FileInfo(a.Sink.FileOf(g)).Length <= 4096));
        // A second instance on the same path plays the restart. It must go on from the 400 events
        // already numbered, although the earliest lines have been rotated away.
        var again = new FileAnalytics(tw.World, path, null, maxBytes: 4096);
        again.LogEvent("Play_button");
        Assert.Equal(401, Events(tw).Last().GetProperty("seq").GetInt64());
    }

    [Fact]
    public void Batches_reach_the_server_and_a_failing_server_is_retried_without_losing_events()
    {
        var fail = 2;
        // Decrement returns the new value, so the first two requests see 1 and 0 and get a 503,
        // and from -1 on the answer is 200. Interlocked keeps the count right if requests are
        // handled on different threads.
        using var server = new LoopbackServer(_ => Interlocked.Decrement(ref fail) >= 0 ? new LoopbackServer.Answer(503, "busy") : new LoopbackServer.Answer(200, "ok"));
        using var tw = new TestWorld();
        var path = Path.Combine(tw.DataDirectory, FileAnalytics.FileName);
        var a = new FileAnalytics(tw.World, path, server.Url("/events"), TimeSpan.Zero, TimeSpan.FromMilliseconds(20));
        for (var i = 1; i <= 5; i++) a.LogEvent("Level_" + i + "_failed");
        Assert.True(tw.StepUntilReal(() => a.Uploader!.Confirmed == 5));
        // Stopped before the requests are read, so that the uploader adds none during the checks.
        a.Uploader!.Stop();
        Assert.True(tw.Logged("Analytics: upload to http://127.0.0.1:" + server.Port + "/events failed: HTTP 503"));
        var sent = server.Requests.Where(r => r.Method == "POST").ToList();
        Assert.Equal("/events", sent[^1].Path);
        // the uploader may start on the first event, so the five can go in more than one batch; a refused batch is
        // sent again whole under its own id, and every event arrives in one batch only, in order
        var batches = sent.GroupBy(r => r.IdempotencyKey).ToList();
        Assert.Contains(batches, b => b.Count() > 1);
        // A batch sent again under the same key must carry the same body, or the server could not
        // treat it as a repeat.
        Assert.All(batches, b => Assert.Single(b.Select(r => r.Body).Distinct()));
        // Takes one request per key, which leaves the retries out; the rest must give 1 to 5 with
        // no gap and no repeat.
        var seqs = batches.SelectMany(b => JsonDocument.Parse(b.First().Body).RootElement.GetProperty("events").EnumerateArray()).Select(x => x.GetProperty("seq").GetInt64());
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, seqs);
    }

    [Fact]
    public void A_batch_cut_off_by_a_kill_is_sent_again_once_with_its_id_and_confirmed_events_never_again()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200, "ok"));
        // The test owns this folder, so the files of the first world are still there for the
        // second; the finally block deletes it.
        var dir = Path.Combine(Path.GetTempPath(), "h14-an-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, FileAnalytics.FileName);
            using (var tw = new TestWorld(dataDirectory: dir))
            {
                var a = new FileAnalytics(tw.World, path, server.Url("/e"), TimeSpan.Zero, TimeSpan.FromMilliseconds(20));
                a.LogEvent("Play_button");
                a.LogEvent("Play_button");
                Assert.True(tw.StepUntilReal(() => a.Uploader!.Confirmed == 2));
                a.Uploader!.Stop();
            }
            // a run that wrote two more events and its batch down, then died before the answer
            File.AppendAllText(path, "{\"seq\":3,\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"Play_button\"}\n{\"seq\":4,\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"Play_button\"}\n");
            // Two events count as sent, matching the first run. The pending batch covers events 3
            // to 4, both ends included, under an id the next run has to reuse.
            File.WriteAllText(Path.Combine(dir, AnalyticsUploader.StateFileName), "{\"sent\":2,\"pending\":{\"id\":\"cutoff\",\"first\":3,\"last\":4}}");
            // Marks where the first run's requests end, so that Skip leaves only those of the
            // second run.
            var before = server.Requests.Count;
            using (var tw = new TestWorld(dataDirectory: dir))
            {
                var a = new FileAnalytics(tw.World, path, server.Url("/e"), TimeSpan.Zero, TimeSpan.FromMilliseconds(20));
                // Confirmed carries on from the stored 2, so the two pending events bring it to 4.
                Assert.True(tw.StepUntilReal(() => a.Uploader!.Confirmed == 4));
                a.Uploader!.Stop();
            }
            var after = server.Requests.Skip(before).ToList();
            // One request only: the pending batch was neither split nor repeated, and events 1 and
            // 2 were not sent again.
            Assert.Single(after);
            Assert.Equal("cutoff", after[0].IdempotencyKey);
            var seqs = JsonDocument.Parse(after[0].Body).RootElement.GetProperty("events").EnumerateArray().Select(x => x.GetProperty("seq").GetInt64());
            Assert.Equal(new long[] { 3, 4 }, seqs);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
