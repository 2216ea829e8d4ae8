/*
 * Tests how remote flags are fetched, checked, cached and read, along with the service settings
 * that name their URL. Most tests write a settings file pointing at a LoopbackServer, build the
 * services, run Fetch and then look at the log lines and at RemoteConfig.Flag. The settings file
 * has to exist before the services are built, as they read it on start-up. A failed fetch must
 * leave the flags as they were: false by default, or the cached values from an earlier run.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

[Collection(ServicesCollection.Name)]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Null writes no file at all, which is the case of a player without service settings. Other
    /// text is written as it stands, so tests can pass broken JSON.
    /// </summary>
    private static TestWorld WithSettings(string? servicesJson)
    {
        var tw = new TestWorld();
        if (servicesJson != null) File.WriteAllText(Path.Combine(tw.DataDirectory, ServiceSettings.FileName), servicesJson);
        tw.Build(GameServices.Ensure);
        tw.Step();
        return tw;
    }

    private static string Settings(LoopbackServer s, string path = "/flags.json") => "{\"remoteConfigUrl\": \"" + s.Url(path) + "\"}";

    private static void Fetch(TestWorld tw)
    {
        // Counting first lets the helper run more than once in a world. The trailing space
        // matters: "Fetching data..." does not contain "Fetch ", so only a line about the outcome
        // ends the wait.
        var before = tw.CountLogged("Fetch ");
        RemoteConfig.instance!.FetchDataAsync();
        Assert.True(tw.StepUntilReal(() => tw.CountLogged("Fetch ") > before));
        tw.Settle();
    }

    [Fact]
    public void Without_a_url_the_fetch_fails_with_its_lines_and_every_flag_reads_false()
    {
        using var tw = WithSettings(null);
        Assert.True(tw.StepUntilReal(() => tw.Logged("RemoteConfig configured and ready!")));
        Fetch(tw);
        Assert.True(tw.Logged("Fetching data..."));
        Assert.True(tw.Logged("no \"remoteConfigUrl\""));
        Assert.True(tw.Logged("Fetch encountered an error."));
        Assert.True(tw.Logged("Fetch failed for unknown reason"));
        foreach (var key in new[] { RemoteConfig.ModesBackKey, RemoteConfig.LevelsBackKey, RemoteConfig.GunSelectionBackKey, RemoteConfig.ExitKey, RemoteConfig.LevelSelectionKey })
            Assert.False(RemoteConfig.Flag(key));
        // With its flag false, the gated call must stop before it reaches the ad.
        RemoteConfig.GatedInterstitial(RemoteConfig.ExitKey);
        Assert.False(tw.Logged("Show Ads"));
    }

    [Fact]
    public void A_good_fetch_activates_at_once_and_is_cached_for_the_next_start()
    {
        // One flag is a JSON boolean and one the text "true"; both must read as true. The mode
        // flag is left out of the answer and so stays false.
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200,
            """{"FPS_exit_inter_ad_active_KRM": true, "FPS_level_selection_inter_ad_active_KRM": "true", "show_banner": false}"""));
        // The test makes its own data directory because the cache has to survive from the first
        // world to the second.
        var dir = Path.Combine(Path.GetTempPath(), "h14-rc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var tw = new TestWorld(dataDirectory: dir))
            {
                File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), Settings(server));
                tw.Build(GameServices.Ensure);
                tw.Step();
                Fetch(tw);
                Assert.True(tw.Logged("Fetch completed successfully!"));
                Assert.True(tw.StepUntilReal(() => tw.Logged("Remote data loaded and ready (last fetch time ")));
                Assert.True(RemoteConfig.Flag(RemoteConfig.ExitKey));
                Assert.True(RemoteConfig.Flag(RemoteConfig.LevelSelectionKey));
                Assert.False(RemoteConfig.Flag(RemoteConfig.ModesBackKey));
                // This check comes before GetCondition because that call logs "Not Show Ads",
                // which contains the text looked for here.
                RemoteConfig.GatedInterstitial(RemoteConfig.ExitKey);
                Assert.True(tw.Logged("Show Ads"));
                RemoteConfig.instance!.GetCondition();
                Assert.True(tw.Logged("Not Show Ads"));
                Assert.True(tw.Logged("show_banner: False"));
            }
            Assert.True(File.Exists(Path.Combine(dir, RemoteFlags.CacheFileName)));
            // No temporary file may be left beside the cache once it is written.
            Assert.False(File.Exists(Path.Combine(dir, RemoteFlags.CacheFileName + ".tmp")));

            // next start: the server is down, the cached flags stand
            server.Handler = _ => new LoopbackServer.Answer(500, "down");
            using (var tw = new TestWorld(dataDirectory: dir))
            {
                tw.Build(GameServices.Ensure);
                tw.Step();
                // Read before any fetch in this world, so the true value can only come from the
                // cache file.
                Assert.True(RemoteConfig.Flag(RemoteConfig.ExitKey));
                Fetch(tw);
                Assert.True(tw.Logged("HTTP 500"));
                Assert.True(RemoteConfig.Flag(RemoteConfig.ExitKey));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row holds a label that is only there to name the case, the status, the body and a piece
    /// of the expected log line. The malformed body breaks off inside "true". The huge one is valid
    /// JSON, 8 bytes longer than MaxBodyBytes, so only its size can be the reason to refuse it.
    /// </summary>
    public static TheoryData<string, int, string, string> BadAnswers => new()
    {
        { "404", 404, "{}", "HTTP 404" },
        { "500", 500, "oops", "HTTP 500" },
        { "malformed", 200, "{\"FPS_exit_inter_ad_active_KRM\": tru", "is not valid JSON" },
        { "not an object", 200, "[true]", "is not a JSON object" },
        { "huge", 200, "{\"x\":\"" + new string('a', RemoteFlags.MaxBodyBytes) + "\"}", "over the limit" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_logged_and_the_defaults_stay(string _, int status, string body, string line)
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(status, body));
        using var tw = WithSettings(Settings(server));
        Fetch(tw);
        Assert.True(tw.StepUntilReal(() => tw.Logged(line)));
        Assert.True(tw.Logged("Fetch encountered an error."));
        Assert.False(RemoteConfig.Flag(RemoteConfig.ExitKey));
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_ignored_with_a_line_and_the_rest_is_taken()
    {
        // The object is refused but the number 1 counts as true, and one bad value does not throw
        // away the rest of the answer.
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200, """{"FPS_exit_inter_ad_active_KRM": {"on": true}, "FPS_Modes_back_inter_ad_active_KRM": 1}"""));
        using var tw = WithSettings(Settings(server));
        Fetch(tw);
        Assert.True(tw.StepUntilReal(() => tw.Logged("Remote data loaded and ready")));
        Assert.True(tw.Logged("\"FPS_exit_inter_ad_active_KRM\" is not a true/false value"));
        Assert.False(RemoteConfig.Flag(RemoteConfig.ExitKey));
        Assert.True(RemoteConfig.Flag(RemoteConfig.ModesBackKey));
    }

    [Fact]
    public void A_redirect_to_another_scheme_is_not_followed()
    {
        // The status is an ordinary redirect; what stops it is the scheme of its target, which is
        // not http or https.
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(302, "", Location: "file:///etc/passwd"));
        using var tw = WithSettings(Settings(server));
        Fetch(tw);
        Assert.True(tw.StepUntilReal(() => tw.Logged("redirected to a file address")));
        Assert.False(RemoteConfig.Flag(RemoteConfig.ExitKey));
    }

    [Fact]
    public void A_slow_server_times_out_while_frames_keep_running()
    {
        // The server's 8 seconds are longer than the client's limit of 5, so the timeout is sure
        // to come first.
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200, "{}", TimeSpan.FromSeconds(8)));
        using var tw = WithSettings(Settings(server));
        RemoteConfig.instance!.FetchDataAsync();
        var frames = 0;
        Assert.True(tw.StepUntilReal(() =>
        {
            // Counts how often the condition is polled. A fetch that blocked the stepping thread
            // would leave this number very low.
            frames++;
            return tw.Logged("no answer within 5 s");
        }, 15));
        // the frames went on all the while
        Assert.True(frames > 100);
        Assert.True(tw.StepUntilReal(() => tw.Logged("Fetch encountered an error.")));
    }

    [Fact]
    public void A_second_fetch_straight_away_is_throttled()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Answer(200, "{}"));
        using var tw = WithSettings(Settings(server));
        Fetch(tw);
        // No time passes between the first fetch and this one, so it falls inside the throttling
        // interval even though the first succeeded.
        RemoteConfig.instance!.FetchDataAsync();
        Assert.True(tw.StepUntilReal(() => tw.Logged("Fetch throttled until ")));
    }

    /// <summary>
    /// The rows cover text that is not JSON, a URL of the wrong type, a URL with another scheme and
    /// a switch given as text. Each must produce a warning and leave the defaults: no URL,
    /// analytics on.
    /// </summary>
    [Theory]
    [InlineData("{ nope", "not valid JSON")]
    [InlineData("{\"remoteConfigUrl\": 5}", "should be a text URL")]
    [InlineData("{\"remoteConfigUrl\": \"ftp://x/flags\"}", "must be an http or https URL")]
    [InlineData("{\"analytics\": \"no\"}", "should be true or false")]
    public void Broken_service_settings_are_logged_and_the_defaults_used(string json, string line)
    {
        using var tw = WithSettings(json);
        Assert.True(tw.Logged(line, LogLevel.Warning));
        Assert.Null(GameServices.Settings.remoteConfigUrl);
        Assert.True(GameServices.Settings.analytics);
    }

    [Fact]
    public void A_dependency_check_that_passes_registers_the_defaults_and_enables_the_set_up()
    {
        using var tw = WithSettings(null);
        Assert.True(tw.StepUntilReal(() => RemoteConfig.instance!.isQuillonInitialized));
        Assert.Equal(DependencyStatus.Available, RemoteConfig.instance!.dependencyStatus);
        var setup = RemoteConfig.instance.GetComponent<quilLonSetup>()!;
        Assert.True(setup.enabled);
        // The app is filled in some time after the component is enabled, so it needs a wait of its
        // own.
        Assert.True(tw.StepUntilReal(() => setup.app != null));
    }
}
