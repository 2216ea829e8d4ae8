using System.Globalization;
using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// Frames per second and frame time in the top-left corner while "Ui.FpsCounter" is on (F3 flips it). Averaged
/// over half a second of real time, so the text changes twice a second and costs no allocation in between.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    public const float Window = 0.5f;

    private int frames;
    private float elapsed;
    private string text = "";

    /// <summary>The last average, frames per second (0 until the first half second has passed).</summary>
    public float Fps { get; private set; }

    public float FrameMilliseconds { get; private set; }

    public string Text => text;

    protected override void Update()
    {
        frames++;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < Window) return;
        Fps = frames / elapsed;
        FrameMilliseconds = 1000f * elapsed / frames;
        text = Fps.ToString("0", CultureInfo.InvariantCulture) + " FPS  " + FrameMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        frames = 0;
        elapsed = 0f;
    }

    protected override void OnGUI()
    {
        var settings = GameSettings.Current;
        if (settings == null || !settings.FpsCounter.IsOn || text.Length == 0) return;
        // under the level's status panel, in the HUD's 1080-line units
        var scale = Math.Max(0.5f, Screen.height / 1080f);
        var box = new Rect(20f * scale, 196f * scale, 260f * scale, 40f * scale);
        GUI.color = new Color(0f, 0f, 0f, 0.6f);
        GUI.DrawRect(box);
        GUI.color = new Color(0.55f, 1f, 0.45f);
        GUI.fontSize = Math.Max(14, (int)(26 * scale));
        GUI.alignment = TextAnchor.MiddleCenter;
        GUI.Label(box, text);
        GUI.color = Color.white;
    }
}
