/*
 * Checks the notices shown to the player, once through a whole World whose saves fail and once on
 * a NoticeBoard alone with a clock set by hand. The first follows a notice from the failed save to
 * the drawn label and on to its expiry.
 */
namespace DeadshotOps.Engine.Tests;

public sealed class NoticeBoardTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-notice-" + Guid.NewGuid().ToString("N"));

    public NoticeBoardTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Progress_that_cant_be_saved_is_shown_in_the_game_then_goes_away()
    {
        // A plain file stands at the data folder's path, so nothing can be created beneath it and
        // saving the changed cash fails.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var world = new World(new WorldOptions { DataDirectory = blocker, EchoLogToConsole = false, CaptureLog = true });

        world.Step(0.1f);
        world.Prefs.SetInt("TotalCash", 300);
        for (var i = 0; i < 10; i++) world.Step(0.1f);

        var notice = Assert.Single(world.Notices.Active);
        Assert.StartsWith("Progress can't be saved", notice.Text);

        // drawn over whatever the scene draws, in every scene
        var registry = world.GetSystem<RenderRegistry>();
        registry.BeginGuiRecording();
        world.RunOnGUI();
        var drawn = registry.EndGuiRecording();
        Assert.Contains(drawn, c => c.kind == GuiCommandKind.Label && c.text == notice.Text);
        // Nine more seconds of steps, enough for the notice to run out.
        for (var i = 0; i < 90; i++) world.Step(0.1f);
        Assert.Empty(world.Notices.Active);
    }

    [Fact]
    public void The_same_notice_twice_is_shown_once_and_the_board_keeps_only_the_newest()
    {
        var now = 0.0;
        var board = new NoticeBoard(() => now);
        board.Post("a");
        now = 5;
        board.Post("a");
        now = 10;
        Assert.Single(board.Active);   // the repeat kept it up
        // Posts two more than fit, so "a", "n0" and "n1" are pushed out and the last post stands
        // at the end of the list.
        for (var i = 0; i < NoticeBoard.MaxShown + 2; i++) board.Post("n" + i);
        Assert.Equal(NoticeBoard.MaxShown, board.Active.Count);
        Assert.Equal("n" + (NoticeBoard.MaxShown + 1), board.Active[^1].Text);
    }
}
