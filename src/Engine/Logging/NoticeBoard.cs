namespace DeadshotOps.Engine;

/// <summary>One line the player is told on screen, whatever scene is up.</summary>
public readonly record struct Notice(string Text, double ShownUntil);

/// <summary>
/// Short messages the engine itself must get in front of the player (progress that can't be saved, a crash
/// report left by the last run). They are drawn at the top of the screen over every scene, after the
/// scene's own immediate-mode drawing, and go away by themselves.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>Real seconds a notice stays up.</summary>
    public const double ShowSeconds = 8.0;

    /// <summary>More than this and the oldest goes first: the screen is for playing.</summary>
    public const int MaxShown = 3;

    private readonly List<Notice> shown = new(MaxShown);
    private readonly Func<double> clock;

    internal NoticeBoard(Func<double> realtimeSeconds) => clock = realtimeSeconds;

    /// <summary>The notices up now (tests read them).</summary>
    public IReadOnlyList<Notice> Active
    {
        get
        {
            Expire();
            return shown;
        }
    }

    public void Post(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        var until = clock() + ShowSeconds;
        for (var i = 0; i < shown.Count; i++)
        {
            // the same text again only keeps it up longer
            if (shown[i].Text == text)
            {
                shown[i] = new Notice(text, until);
                return;
            }
        }
        if (shown.Count == MaxShown) shown.RemoveAt(0);
        shown.Add(new Notice(text, until));
    }

    private void Expire()
    {
        var now = clock();
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].ShownUntil <= now) shown.RemoveAt(i);
        }
    }

    /// <summary>Draws the notices; called once a frame inside the immediate-mode pass.</summary>
    internal void Draw(int screenWidth, int screenHeight)
    {
        if (shown.Count == 0) return;
        Expire();
        var scale = Math.Max(0.5f, screenHeight / 1080f);
        var fontSize = (int)(30 * scale);
        var lineHeight = fontSize * 1.7f;
        // below the level's top bar and the menus' titles, clear of the middle of the screen
        var y = screenHeight * 0.2f;
        var (oldColor, oldSize, oldAlign) = (GUI.color, GUI.fontSize, GUI.alignment);
        foreach (var n in shown)
        {
            // a rough width for the text, so the band hugs it
            var width = Math.Min(screenWidth - 40f, n.Text.Length * fontSize * 0.56f + 48f * scale);
            var x = (screenWidth - width) * 0.5f;
            GUI.color = new Color(0f, 0f, 0f, 0.8f);
            GUI.DrawRect(new Rect(x, y, width, lineHeight));
            GUI.color = new Color(1f, 0.85f, 0.3f, 1f);
            GUI.fontSize = fontSize;
            GUI.alignment = TextAnchor.MiddleCenter;
            GUI.Label(new Rect(x, y, width, lineHeight), n.Text);
            y += lineHeight + 6f * scale;
        }
        (GUI.color, GUI.fontSize, GUI.alignment) = (oldColor, oldSize, oldAlign);
    }
}
