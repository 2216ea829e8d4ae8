using System.Collections;
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

public enum ShareResult { Unknown, Shared, NotShared }

/// <summary>
/// The desktop's share sheet: there is no system sheet, so the subject, text and link go on the clipboard and a short
/// notice says so. The shared picture is the file written just before.
/// </summary>
public static class ShareSheet
{
    public const string CopiedNotice = "Link copied";

    /// <summary>Puts the share on the clipboard; the callback gets the result and the "app" it went to.</summary>
    public static void Share(string? filePath, string subject, string text, string url, Action<ShareResult, string>? result)
    {
        var clip = subject + "\n" + text + "\n" + url;
        ShareResult outcome;
        try
        {
            World.Current.Platform.Clipboard = clip;
            outcome = ShareResult.Shared;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            outcome = ShareResult.NotShared;
        }
        if (outcome == ShareResult.Shared) ShareNotice.Show(CopiedNotice);
        result?.Invoke(outcome, "Clipboard");
    }
}

/// <summary>A short notice at the bottom of the screen, above the HUD; it goes by itself after two seconds.</summary>
public sealed class ShareNotice : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] private static ShareNotice? current;

    public const float Seconds = 2f;

    public Text? label;
    private float left;

    /// <summary>The notice on screen, or null.</summary>
    public static ShareNotice? Current => current != null && current ? current : null;

    public string Message => label != null ? label.text : "";

    public static void Show(string message)
    {
        var n = Current;
        if (n == null)
        {
            World.Current.Build(() =>
            {
                var canvas = Canvas("ShareNotice", 1100);
                DontDestroyOnLoad(canvas.gameObject);
                n = canvas.gameObject.AddComponent<ShareNotice>();
                var back = Image(canvas.transform, "Back", Bottom, new Vector2(0f, 170f), new Vector2(520f, 90f), new Color(0f, 0f, 0f, 0.8f));
                n.label = Label(back.transform, "Text", Center, Vector2.Zero, new Vector2(520f, 90f), message, 44, Ink, TextAnchor.MiddleCenter, true);
                n.label.raycastTarget = false;
            });
            current = n;
        }
        if (n!.label != null) n.label.text = message;
        n.left = Seconds;
    }

    protected override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (left > 0f) return;
        if (current == this) current = null;
        Destroy(gameObject);
    }
}

/// <summary>The game's share picture, painted in code: the title card's colours and the crosshair mark.</summary>
public static class SharePicture
{
    public const string ResourceName = "image";

    /// <summary>The picture of a resource name; null when there is none of that name.</summary>
    public static Texture2D? Load(string name)
    {
        if (name != ResourceName) return null;
        const int w = 600, h = 315;
        var t = new Texture2D(w, h, "image");
        var cx = w / 2f;
        var cy = h / 2f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var k = (float)y / h;
                var c = new Color(0.04f + 0.05f * k, 0.05f + 0.06f * k, 0.08f + 0.1f * k, 1f);
                var dx = x - cx;
                var dy = y - cy;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                if (MathF.Abs(r - 90f) < 5f || MathF.Abs(r - 40f) < 3f) c = new Color(1f, 0.62f, 0.1f, 1f);
                if ((MathF.Abs(dx) < 3f && MathF.Abs(dy) < 120f && r > 48f) || (MathF.Abs(dy) < 3f && MathF.Abs(dx) < 120f && r > 48f)) c = new Color(0.95f, 0.95f, 0.92f, 1f);
                if (r < 6f) c = new Color(0.9f, 0.15f, 0.12f, 1f);
                if (y < 8 || y >= h - 8) c = new Color(1f, 0.62f, 0.1f, 1f);
                t.pixels[y * w + x] = c;
            }
        }
        t.Apply();
        return t;
    }
}

/// <summary>A share button: the share picture, a short text and the store-page link, through the share sheet.</summary>
public sealed class ShareLink : Behaviour
{
    public const string FileName = "shared img.png";
    public const string Subject = "Subject goes here";
    public const string Text = "Game Link";

    public string Url = "https://deadshotops.example/store";

    /// <summary>Where the last share wrote its picture.</summary>
    public string? LastFilePath { get; private set; }

    public void GameLinkShare() => StartCoroutine(TakeScreenshotAndShare());

    public IEnumerator TakeScreenshotAndShare()
    {
        yield return new WaitForEndOfFrame();
        var picture = SharePicture.Load(SharePicture.ResourceName);
        yield return null;
        if (picture == null) yield break;
        var path = Path.Combine(Path.GetTempPath(), FileName);
        try
        {
            File.WriteAllBytes(path, PngEncoder.Encode(picture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Share: cannot write " + path + " (" + e.Message + ").");
            Result(ShareResult.NotShared, "");
            yield break;
        }
        LastFilePath = path;
        ShareSheet.Share(path, Subject, Text, Url, Result);
    }

    private static void Result(ShareResult result, string app) => Debug.Log("Share result: " + result + ", selected app: " + app);
}

/// <summary>A text-only share: subject and body through the platform's plain send request (the clipboard here).</summary>
public sealed class ShareApp : Behaviour
{
    public string subject = "Deadshot Ops";
    public string body = "https://deadshotops.example/store";

    public void shareText() => ShareSheet.Share(null, subject, body, "", null);
}
