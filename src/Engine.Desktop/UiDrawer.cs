using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace DeadshotOps.Engine.Desktop;

/// <summary>A widget as the UI drawer drew it, with the texture it drew from (null for a plain rectangle).</summary>
public readonly record struct RecordedUiItem(UIDrawItem item, Texture2D? texture);

/// <summary>Sees every widget the UI drawer draws, in drawing order (the benchmark's frame list keeps them for its bare replay).</summary>
public interface IUiRecorder
{
    void UiItem(in UIDrawItem item, Texture2D? texture);
}

/// <summary>
/// Draws the UI model's shown widgets (already laid out from 1920×1080 reference pixels into window pixels):
/// images with colour, fill amount and rotation, raw images, and text through the system font.
/// </summary>
public sealed class UiDrawer : IOverlayDrawer
{
    private readonly FontCache fonts;
    private readonly GpuResources gpu;

    /// <summary>Plain rectangles at least this many pixels go through the untextured shader (worth its extra draw).</summary>
    private const float FlatFillPixels = 160_000f;

    private readonly Shader flat;
    private readonly bool flatOk;
    private UIDrawList? prepared;
    private int tintIndex = -1;

    /// <summary>Sees what is drawn; null records nothing.</summary>
    public IUiRecorder? Recorder { get; set; }

    internal UiDrawer(FontCache fonts, GpuResources gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
        flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        flatOk = Raylib.IsShaderValid(flat) && flat.Id != Rlgl.GetShaderIdDefault();
        if (!flatOk) Debug.LogWarning("The flat 2-D shader failed to compile; large panels use raylib's own.");
    }

    public Color Prepare(FrameView frame)
    {
        prepared = null;
        tintIndex = -1;
        prepared = frame.BuildUi();
        if (prepared == null) return default;
        var items = prepared.Items;
        var w = prepared.screenWidth > 0 ? prepared.screenWidth : frame.ScreenWidth;
        var h = prepared.screenHeight > 0 ? prepared.screenHeight : frame.ScreenHeight;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.color.a <= 0.001f) continue;
            // only the first thing drawn can be folded into the 3-D pass: a plain, unrotated fill of the whole window
            var r = it.rect;
            var plain = it.kind == UIDrawKind.Image && it.imageType == ImageType.Simple && it.rotation == 0f && frame.FindTexture(it.texture) == null;
            if (!plain || r.x > 0f || r.y > 0f || r.x + r.width < w || r.y + r.height < h) return default;
            tintIndex = i;
            return it.color;
        }
        return default;
    }

    public void Draw(FrameView frame, bool tintApplied)
    {
        var list = prepared ?? frame.BuildUi();
        if (list == null) return;
        var skip = tintApplied && prepared != null ? tintIndex : -1;
        prepared = null;
        var h = list.screenHeight > 0 ? list.screenHeight : frame.ScreenHeight;
        var items = list.Items;
        var recorder = Recorder;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.color.a <= 0.001f || i == skip) continue;
            var texture = it.kind == UIDrawKind.Text ? null : frame.FindTexture(it.texture);
            recorder?.UiItem(it, texture);
            DrawItem(it, texture, h);
        }
    }

    /// <summary>
    /// Draws widgets and immediate-mode commands recorded from the game's frames with the calls the game drew them
    /// with (the benchmark's bare replay), into whatever is bound, on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public void DrawRecorded(ReadOnlySpan<RecordedUiItem> items, ReadOnlySpan<GuiCommand> commands, int screenHeight)
    {
        if (items.IsEmpty && commands.IsEmpty) return;
        // as the window's 2-D pass has it: panels and text from the one texture
        fonts.BeginShapes();
        for (var i = 0; i < items.Length; i++) DrawItem(items[i].item, items[i].texture, screenHeight);
        replayGui ??= new GuiDrawer(fonts, gpu);
        replayGui.DrawRecorded(commands);
        Rlgl.DrawRenderBatchActive();
        fonts.EndShapes();
    }

    private GuiDrawer? replayGui;

    private void DrawItem(in UIDrawItem it, Texture2D? texture, int h)
    {
        var r = it.TopLeftRect(h);
        var col = RaylibRenderer.ToRl(it.color);
        switch (it.kind)
        {
            case UIDrawKind.Text:
                if (!string.IsNullOrEmpty(it.text)) DrawText(it, r, col);
                break;
            default:
                DrawImage(it, r, col, texture, h);
                break;
        }
    }

    private void DrawImage(in UIDrawItem it, Rect r, RlColor col, Texture2D? texture, int screenHeight)
    {
        RlTexture? tex = texture != null ? gpu.Get(texture) : null;
        var uv = it.kind == UIDrawKind.RawImage ? it.uvRect : new Rect(0, 0, 1, 1);
        if (it.kind == UIDrawKind.Image && it.imageType == ImageType.Filled)
        {
            var f = Mathf.Clamp01(it.fillAmount);
            if (f <= 0f) return;
            switch (it.fillMethod)
            {
                case FillMethod.Horizontal:
                    {
                        var w = r.width * f;
                        var x = it.fillOrigin == 1 ? r.x + r.width - w : r.x;
                        var u0 = it.fillOrigin == 1 ? uv.x + uv.width * (1 - f) : uv.x;
                        r = new Rect(x, r.y, w, r.height);
                        uv = new Rect(u0, uv.y, uv.width * f, uv.height);
                        break;
                    }
                case FillMethod.Vertical:
                    {
                        var hh = r.height * f;
                        // origin 0 is the bottom
                        var y = it.fillOrigin == 1 ? r.y : r.y + r.height - hh;
                        var v0 = it.fillOrigin == 1 ? uv.y + uv.height * (1 - f) : uv.y;
                        r = new Rect(r.x, y, r.width, hh);
                        uv = new Rect(uv.x, v0, uv.width, uv.height * f);
                        break;
                    }
                default:
                    {
                        // radial: a pie from the top, clockwise unless told otherwise
                        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
                        var radius = MathF.Min(r.width, r.height) * 0.5f;
                        var sweep = 360f * f;
                        var start = -90f;
                        Raylib.DrawCircleSector(c, radius, it.fillClockwise ? start : start - sweep, it.fillClockwise ? start + sweep : start, 36, col);
                        return;
                    }
            }
        }
        if (tex is { } t)
        {
            // engine textures keep rows from the bottom: flip the source
            var src = new RlRect(uv.x * t.Width, (1f - uv.y - uv.height) * t.Height, uv.width * t.Width, uv.height * t.Height);
            src.Height = -src.Height;
            Raylib.DrawTexturePro(t, src, Centered(r, it, screenHeight, out var origin), origin, -it.rotation, col);
        }
        else if (it.rotation != 0f)
        {
            Raylib.DrawRectanglePro(Centered(r, it, screenHeight, out var origin), origin, -it.rotation, col);
        }
        else if (flatOk && r.width * r.height >= FlatFillPixels)
        {
            // a big plain fill (the damage flash covers the window): no texture fetch for each of its pixels
            Raylib.BeginShaderMode(flat);
            Raylib.DrawRectangleRec(new RlRect(r.x, r.y, r.width, r.height), col);
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.DrawRectangleRec(new RlRect(r.x, r.y, r.width, r.height), col);
        }
    }

    /// <summary>The destination rectangle placed at the pivot, for raylib's rotate-about-origin drawing.</summary>
    private static RlRect Centered(Rect r, in UIDrawItem it, int screenHeight, out Vector2 origin)
    {
        var pivot = new Vector2(it.pivot.X, screenHeight - it.pivot.Y);
        origin = new Vector2(pivot.X - r.x, pivot.Y - r.y);
        return new RlRect(pivot.X, pivot.Y, r.width, r.height);
    }

    private void DrawText(in UIDrawItem it, Rect r, RlColor col)
    {
        var size = MathF.Max(4f, it.fontSize);
        var text = it.text!;
        var s = fonts.Measure(text, size);
        var x = it.alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + (r.width - s.X) * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.x + r.width - s.X,
            _ => r.x,
        };
        var y = it.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.y + (r.height - s.Y) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.y + r.height - s.Y,
            _ => r.y,
        };
        var p = new Vector2(MathF.Round(x), MathF.Round(y));
        fonts.Draw(text, p, size, col);
        // no bold face loaded: a second pass one pixel over reads as bold
        if (it.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic) fonts.Draw(text, p + new Vector2(1, 0), size, col);
    }
}
