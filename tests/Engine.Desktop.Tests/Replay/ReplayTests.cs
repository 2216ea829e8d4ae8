/*
 * Covers replay files from two sources. Record and Replay run the real game in separate processes,
 * each with its own data folder, so all that playback knows of the level comes from the file.
 * MakeFile builds a small replay by hand, and the loader tests cut, corrupt or partly copy it.
 * Inputs are stored as bytes per frame that refer to a shared table of names, so a frame can only
 * be read or written together with that table.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>Records a bot-played level in one process and plays it back in another; a changed input or a bad file is caught.</summary>
public sealed class ReplayTests : IDisposable
{
    private const int Frames = 300;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dso-replay-" + Guid.NewGuid().ToString("N")[..8]);

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string Record()
    {
        var file = Path.Combine(dir, "level.rep");
        // Frame count and seed are fixed on the command line, so the assertions can rely on
        // exactly 300 recorded frames.
        var r = GameProcess.Run(["--demo", "--headless", "--frames", Frames.ToString(), "--seed", "7", "--record", file, "--data-dir", Path.Combine(dir, "rec")]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.True(File.Exists(file), "no replay was written: " + r.Stdout + r.Stderr);
        // A .part file left over would mean that the recording was never finished under its final
        // name.
        Assert.False(File.Exists(file + ".part"), "the recording was not finished in place");
        return file;
    }

    private GameProcess.Result Replay(string file) =>
        GameProcess.Run(["--replay", file, "--headless", "--data-dir", Path.Combine(dir, "play")]);

    [Fact]
    public void A_recorded_bot_level_replays_in_another_process_with_every_checksum_matching_and_a_changed_input_is_found_at_its_checkpoint()
    {
        var file = Record();
        var recorded = ReplayFile.Load(file);
        Assert.True(recorded.Complete);
        Assert.Equal(Frames, recorded.FrameCount);
        // Whole division: a last stretch shorter than the spacing gets no checksum.
        Assert.Equal(Frames / ReplayFile.ChecksumEvery, recorded.Checksums.Count);
        Assert.Contains(recorded.Prefs, p => p.Key == PrefKeys.ModeSelected);
        Assert.True(recorded.Names.Count > 0, "the bot's named inputs were not recorded");

        var played = Replay(file);
        Assert.True(played.ExitCode == Program.ExitOk, played.Stdout + played.Stderr);
        Assert.Contains("replay: " + Frames + " frames, checksums matched", played.Stdout);

        // the player strafes hard for one frame: the next checkpoint sees the player elsewhere
        const int changed = 130;
        // One frame's bytes are decoded, the strafe is added and the sample is encoded again; the
        // other frames stay as recorded.
        var sample = new InputSample();
        var reader = new ByteReader(recorded.FrameInputs[changed]);
        InputSampleCodec.Read(ref reader, recorded.Names, sample);
        sample.SetNamed("Horizontal", 1f, true, wentDown: true);
        var w = new ByteWriter();
        // Must come before Write, which encodes against this table: Horizontal may not be in it
        // yet.
        InputSampleCodec.AddNames(sample, recorded.Names);
        InputSampleCodec.Write(sample, recorded.Names, w);
        recorded.FrameInputs[changed] = w.Written.ToArray();
        var tampered = Path.Combine(dir, "tampered.rep");
        recorded.Save(tampered);

        var diverged = Replay(tampered);
        Assert.True(diverged.ExitCode == Program.ExitReplayDiverged, diverged.Stdout + diverged.Stderr);
        // The first checkpoint that can see the change. A checksum with key n is taken after n
        // frames, and index 130 is the 131st frame, so the result has to be above 130. With a
        // spacing of 50, for example, 130 / 50 + 1 = 3, which gives frame 150.
        var checkpoint = (changed / ReplayFile.ChecksumEvery + 1) * ReplayFile.ChecksumEvery;
        Assert.Contains("replay: diverged at frame " + checkpoint + ": player position or health differ", diverged.Stdout);
        Assert.DoesNotContain("checksums matched", diverged.Stdout);
    }

    [Fact]
    public void A_benchmark_recording_replays_in_the_arena_it_was_played_in_with_every_checksum_matching()
    {
        var file = Path.Combine(dir, "bench.rep");
        // The length is given as a benchmark time and not as a frame count, so the checks below
        // read the number of frames from the recording.
        var r = GameProcess.Run(["--benchmark", "2", "--enemies", "20", "--headless", "--seed", "5", "--record", file, "--data-dir", Path.Combine(dir, "bench")]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var recorded = ReplayFile.Load(file);
        Assert.True((recorded.Flags & ReplayFile.ArenaFlag) != 0, "the arena was not noted");
        // Both values come from the command line above; playback needs them to build the same
        // arena.
        Assert.Equal((20, 5), (recorded.Arena.LiveEnemies, recorded.Arena.Seed));
        Assert.True(recorded.Checksums.Count >= 3, recorded.ToString());

        var played = Replay(file);
        Assert.True(played.ExitCode == Program.ExitOk, played.Stdout + played.Stderr);
        Assert.Contains("replay: " + recorded.FrameCount + " frames, checksums matched", played.Stdout);
    }

    [Fact]
    public void Bad_replay_files_get_a_clear_line_and_their_own_exit_code()
    {
        var good = MakeFile();
        var bytes = File.ReadAllBytes(good);
        var other = ReplayFile.Parse(bytes);
        // Has a frame and is marked complete, so that the foreign version is what the loader
        // objects to and not a cut file.
        var otherVersion = new ReplayFile { GameVersion = "0.9+elsewhere", Seed = other.Seed, RandomState = other.RandomState };
        otherVersion.FrameTimes.Add(1f / 60f);
        otherVersion.FrameInputs.Add([0]);
        otherVersion.MarkComplete();
        // Null content means that no bytes are written here: other-version.rep is saved from the
        // object above, and missing.rep is never created.
        var cases = new (string name, byte[]? content, string says)[]
        {
            ("random.rep", RandomBytes(4000, 3), "not a Deadshot Ops replay"),
            ("empty.rep", [], "not a Deadshot Ops replay"),
            ("truncated.rep", bytes[..(bytes.Length - 7)], "truncated"),
            ("header-only.rep", bytes[..40], "truncated"),
            ("other-version.rep", null, "recorded by game version 0.9+elsewhere"),
            ("missing.rep", null, "there is no file"),
        };
        foreach (var (name, content, says) in cases)
        {
            var path = Path.Combine(dir, name);
            if (content != null) File.WriteAllBytes(path, content);
            else if (name == "other-version.rep") otherVersion.Save(path);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // Runs in this process with its own writers, so exit code and message can be read
            // without starting a game for each case.
            var rc = Program.Run(["--replay", path, "--headless"], stdout, stderr);
            Assert.True(rc == Program.ExitBadReplay, name + ": exit " + rc + " " + stderr);
            Assert.Contains("replay: cannot play", stderr.ToString());
            Assert.Contains(says, stderr.ToString());
        }
    }

    [Fact]
    public void Every_cut_and_flipped_byte_of_a_replay_is_refused_or_read_never_thrown_past_the_loader()
    {
        var bytes = File.ReadAllBytes(MakeFile());
        // Tries each shorter length, from the empty file up to one byte less than the whole.
        for (var n = 0; n < bytes.Length; n++) ParsesOrRefuses(bytes[..n]);
        // The fixed seed makes a failing corruption come back on the next run.
        var rng = new System.Random(5);
        for (var i = 0; i < 2000; i++)
        {
            var copy = (byte[])bytes.Clone();
            // Starts after the magic bytes; damage there would be refused at once and never reach
            // the parsing behind it.
            var at = rng.Next(ReplayFile.Magic.Length, copy.Length);
            copy[at] = (byte)rng.Next(256);
            ParsesOrRefuses(copy);
        }
    }

    [Fact]
    public void A_recording_cut_off_after_whole_chunks_plays_what_there_is()
    {
        var full = ReplayFile.Load(MakeFile());
        // MarkComplete is never called on this copy, which is what makes it read back as cut off.
        var cut = new ReplayFile { Seed = full.Seed, RandomState = full.RandomState, Prefs = full.Prefs };
        // Names are copied in the same order, since the copied frame bytes refer to them through
        // the table.
        for (var i = 0; i < full.Names.Count; i++) cut.Names.Add(full.Names[i]);
        for (var f = 0; f < 120; f++)
        {
            cut.FrameTimes.Add(full.FrameTimes[f]);
            cut.FrameInputs.Add(full.FrameInputs[f]);
            // Checksums are keyed by the number of frames played, so index f belongs to key f + 1.
            if (full.Checksums.TryGetValue(f + 1, out var c)) cut.Checksums[f + 1] = c;
        }
        var path = Path.Combine(dir, "killed.rep.part");
        cut.Save(path);
        var back = ReplayFile.Load(path);
        Assert.False(back.Complete);
        Assert.Equal(120, back.FrameCount);
        Assert.Equal(2, back.Checksums.Count);
    }

    /// <summary>What the input carries into a level when keys, a finger and a button are held through its load.</summary>
    private static byte[] HeldInput()
    {
        // Key, finger and button are pressed and not released, then three steps pass, so
        // WriteCarried sees them as held and not as newly pressed.
        using var t = new DeadshotOps.Engine.Testing.TestWorld();
        t.Devices.Press(KeyCode.W);
        t.Devices.TouchDown(3, new System.Numerics.Vector2(40, 50));
        t.Devices.SetButton("Fire1", true);
        t.Step(3);
        var w = new ByteWriter();
        t.Input.WriteCarried(w);
        return w.Written.ToArray();
    }

    private static void ParsesOrRefuses(byte[] bytes)
    {
        // Both a parsed file and a ReplayLoadException are fine; any other exception escapes and
        // fails the test.
        try { ReplayFile.Parse(bytes); }
        catch (ReplayLoadException) { }
    }

    /// <summary>A small replay written the way the recorder writes one: names, frames with every kind of input, checksums.</summary>
    private string MakeFile()
    {
        // The prefs hold one whole number, one fraction and one text, so each kind of value goes
        // through the file.
        var f = new ReplayFile { Seed = 3, RandomState = (1, 2, 3, 4), Prefs = [new("mode", 0, 2, 0, ""), new("look", 1, 0, 1.5f, ""), new("name", 2, 0, 0, "Ann")], InputAtStart = HeldInput() };
        var s = new InputSample();
        var w = new ByteWriter();
        for (var i = 0; i < 130; i++)
        {
            // W is held in all 130 frames but goes down only in the first; other inputs come and
            // go on different beats (every 2nd, 3rd and 7th frame), so neighbouring frames differ
            // in what they store.
            s.SetKey(KeyCode.W, true, wentDown: i == 0);
            s.PointerPosition = new System.Numerics.Vector2(i, 2 * i);
            s.PointerPresent = true;
            s.MouseDelta = new System.Numerics.Vector2(1, -1);
            s.GamepadConnected = i % 2 == 0;
            s.SetGamepadAxis(GamepadAxis.LeftStickX, 0.5f);
            if (i % 7 == 0) s.AddTouch(1, new System.Numerics.Vector2(10, 20), began: true);
            s.SetNamed("Fire1", 0f, i % 3 == 0);
            s.SetNamed("Mouse X", 0.25f, false);
            InputSampleCodec.AddNames(s, f.Names);
            // The writer is reused, so it is cleared for each frame and its bytes are copied out
            // with ToArray below.
            w.Clear();
            InputSampleCodec.Write(s, f.Names, w);
            f.FrameTimes.Add(1f / 60f);
            f.FrameInputs.Add(w.Written.ToArray());
            if ((i + 1) % ReplayFile.ChecksumEvery == 0) f.Checksums[i + 1] = new ReplayChecksum(1, 2, 3, 4, (uint)i);
            // A fresh sample keeps one frame's input out of the next: the touch of frame 0 must
            // not show up in frame 1.
            s = new InputSample();
        }
        f.MarkComplete();
        var path = Path.Combine(dir, "made.rep");
        f.Save(path);
        // Reads the file back and compares it, so a fault in saving shows here and not as a
        // puzzling failure in the tests that damage the file.
        var back = ReplayFile.Load(path);
        Assert.Equal(130, back.FrameCount);
        Assert.Equal(f.Prefs, back.Prefs);
        Assert.Equal(f.InputAtStart, back.InputAtStart);
        Assert.Equal(f.Checksums, back.Checksums);
        for (var i = 0; i < f.FrameCount; i++) Assert.Equal(f.FrameInputs[i], back.FrameInputs[i]);
        return path;
    }

    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        // Seeded, so the bytes that must not pass for a replay are the same on each run.
        new System.Random(seed).NextBytes(b);
        return b;
    }
}
