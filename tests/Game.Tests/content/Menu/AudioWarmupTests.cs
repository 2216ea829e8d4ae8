/*
 * Runs the audio warm-up jobs concurrently, then checks that the clips behind them are shared: the
 * parallel pass has to finish without an exception before the music and the kill tick are looked
 * up one by one.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class AudioWarmupTests
{
    [Fact]
    public void Warm_up_jobs_run_side_by_side_and_every_map_keeps_the_one_music_clip_they_built()
    {
        using var t = new TestWorld();
        var jobs = AudioWarmup.Jobs();
        var failures = 0;
        // the same jobs twice over, on more threads than the warm-up uses: a clip asked for twice at once is built once
        Parallel.For(0, jobs.Length * 2, new ParallelOptions { MaxDegreeOfParallelism = AudioWarmup.Threads * 2 }, i =>
        {
            // Failures are counted, not thrown, so the remaining indexes still run. The modulo
            // folds the second half of the range onto the first: index jobs.Length runs job 0
            // again.
            try { jobs[i % jobs.Length](); }
            catch (Exception) { Interlocked.Increment(ref failures); }
        });
        Assert.Equal(0, failures);

        var music = new AudioClip[ChapterSelectionController.ModeCount];
        for (var m = 0; m < music.Length; m++)
        {
            music[m] = LevelAudio.MusicFor(m);
            Assert.True(music[m].length > 1f, music[m].name + " is " + music[m].length + " s long");
            Assert.Same(music[m], LevelAudio.MusicFor(m));
        }
        Assert.Equal(music.Length, music.Distinct().Count());
        Assert.Same(FeedbackAudio.KillTick, FeedbackAudio.Tick(HitKind.Kill));
    }
}
