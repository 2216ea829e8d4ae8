using System.Diagnostics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// The UI font: a system TrueType font found through fontconfig, else raylib's built-in one. Text is turned into
/// UTF-8 once per distinct string and cached, so labels redrawn every frame cost no conversions.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    private const int BaseSize = 48;
    private readonly Dictionary<string, byte[]> utf8 = new();
    private readonly bool owned;

    /// <summary>Glyph i is code point 32 + i for all of Latin-1, so text is laid out here without a search per letter.</summary>
    private readonly bool latin1;
    private readonly int fallbackGlyph;

    private static Task<string?>? search;

    /// <summary>
    /// Starts asking fontconfig for the system font on a worker thread, so the answer (some 20 ms of a child process)
    /// comes while the window opens; the next font cache made without a path takes it.
    /// </summary>
    public static void BeginSystemFontSearch()
    {
        if (Volatile.Read(ref search) == null) Interlocked.CompareExchange(ref search, Task.Run(FindSystemFont), null);
    }

    /// <summary>The search begun early, or one made now.</summary>
    private static string? SystemFont()
    {
        var begun = Interlocked.Exchange(ref search, null);
        return begun != null ? begun.GetAwaiter().GetResult() : FindSystemFont();
    }

    public FontCache(string? fontPath = null)
    {
        fontPath ??= SystemFont();
        if (fontPath != null && File.Exists(fontPath))
        {
            // Latin-1 covers the game's texts (and the odd accented name)
            var codepoints = new int[224];
            for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            Font = Raylib.LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(Font))
            {
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                owned = true;
                Source = fontPath;
                FindWhiteBlock();
                latin1 = HasLatin1Glyphs(Font);
                fallbackGlyph = latin1 ? Raylib.GetGlyphIndex(Font, '?') : 0;
                return;
            }
            Debug.LogWarning("Font " + fontPath + " could not be loaded; using raylib's built-in font.");
        }
        Font = Raylib.GetFontDefault();
        Source = "raylib default";
    }

    public Font Font { get; }

    /// <summary>
    /// True when the atlas holds raylib's solid white corner block: shapes drawn from it share the glyphs'
    /// texture, so a whole 2-D layer of panels and text goes out as one draw instead of one per texture switch.
    /// </summary>
    public bool HasWhiteBlock { get; private set; }

    /// <summary>The centre texel of the white block, in atlas pixels (valid when <see cref="HasWhiteBlock"/>).</summary>
    public RlRect WhiteBlock { get; private set; }

    /// <summary>Draws raylib's shapes from the font atlas (when it can) until <see cref="EndShapes"/>.</summary>
    public void BeginShapes()
    {
        if (HasWhiteBlock) Raylib.SetShapesTexture(Font.Texture, WhiteBlock);
    }

    public void EndShapes()
    {
        if (HasWhiteBlock) Raylib.SetShapesTexture(DefaultTexture, new RlRect(0, 0, 1, 1));
    }

    private static Raylib_cs.Texture2D DefaultTexture =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static bool HasLatin1Glyphs(Font font)
    {
        if (font.GlyphCount < 224 || font.Glyphs == null || font.Recs == null) return false;
        for (var i = 0; i < 224; i++)
        {
            if (font.Glyphs[i].Value != 32 + i) return false;
        }
        return true;
    }

    /// <summary>Reads the atlas back once and checks the 3×3 corner block is opaque white.</summary>
    private void FindWhiteBlock()
    {
        var t = Font.Texture;
        if (t.Width < 4 || t.Height < 4) return;
        var img = Raylib.LoadImageFromTexture(t);
        if (img.Data == null) return;
        var ok = true;
        for (var y = t.Height - 3; y < t.Height && ok; y++)
        {
            for (var x = t.Width - 3; x < t.Width && ok; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                ok = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        }
        Raylib.UnloadImage(img);
        if (!ok) return;
        HasWhiteBlock = true;
        WhiteBlock = new RlRect(t.Width - 2, t.Height - 2, 1, 1);
    }

    /// <summary>Where the font came from (a file path, or "raylib default").</summary>
    public string Source { get; }

    /// <summary>fontconfig's choice for "sans", or null without fontconfig.</summary>
    public static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Null-terminated UTF-8 of <paramref name="text"/>, cached by content.</summary>
    public byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count > 2048) utf8.Clear(); // counters and timers make new strings all the time
        var n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        utf8.Add(text, bytes);
        return bytes;
    }

    private readonly Dictionary<(string text, float size), Vector2> measures = new();

    /// <summary>
    /// The text's size as raylib lays it out, cached by content and size: raylib looks every letter up among all the
    /// atlas's glyphs, and the HUD measures each of its labels every frame to place it.
    /// </summary>
    public Vector2 Measure(string text, float size)
    {
        if (measures.TryGetValue((text, size), out var m)) return m;
        if (measures.Count > 2048) measures.Clear(); // counters and timers make new strings all the time
        var b = Utf8(text);
        Vector2 measured;
        fixed (byte* p = b) measured = Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        measures[(text, size)] = measured;
        return measured;
    }

    public void Draw(string text, Vector2 topLeft, float size, RlColor color)
    {
        if (!latin1 || text.AsSpan().IndexOfAny('\n', '\t') >= 0 || text.AsSpan().IndexOfAnyInRange('\u0100', '\uffff') >= 0)
        {
            var b = Utf8(text);
            fixed (byte* p = b) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
            return;
        }
        // raylib's own layout, but each glyph drawn to its bitmap's edges instead of with the atlas padding
        // around it: the padding is transparent, and software GL would blend every one of its pixels
        var font = Font;
        var scale = size / font.BaseSize;
        var spacing = Spacing(size);
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var index = c >= 32 ? c - 32 : fallbackGlyph;
            var g = font.Glyphs[index];
            var rec = font.Recs[index];
            if (c != ' ')
            {
                var dst = new RlRect(x + g.OffsetX * scale, topLeft.Y + g.OffsetY * scale, rec.Width * scale, rec.Height * scale);
                Raylib.DrawTexturePro(font.Texture, rec, dst, Vector2.Zero, 0f, color);
            }
            x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }
    }

    private static float Spacing(float size) => size / 24f;

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Sees every immediate-mode (OnGUI) command the GUI drawer draws (the benchmark's frame list keeps them for its bare replay).</summary>
public interface IGuiRecorder
{
    void GuiCommand(in GuiCommand command);
}

/// <summary>Draws the recorded immediate-mode (OnGUI) commands.</summary>
internal sealed class GuiDrawer
{
    /// <summary>Sees what is drawn; null records nothing.</summary>
    public IGuiRecorder? Recorder { get; set; }

    private readonly FontCache fonts;
    private readonly GpuResources gpu;

    public GuiDrawer(FontCache fonts, GpuResources gpu)
    {
        this.fonts = fonts;
        this.gpu = gpu;
    }

    /// <summary>Returns a rough count of draw calls (one per texture switch; shapes and text share raylib's batch).</summary>
    public int Draw(IReadOnlyList<GuiCommand> commands, int screenHeight)
    {
        var calls = 0;
        var recorder = Recorder;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            recorder?.GuiCommand(c);
            calls += Draw(c);
        }
        return calls + (commands.Count > 0 ? 1 : 0);
    }

    /// <summary>Draws commands recorded from the game's frames with the same calls (the benchmark's bare replay).</summary>
    public void DrawRecorded(ReadOnlySpan<GuiCommand> commands)
    {
        for (var i = 0; i < commands.Length; i++) Draw(commands[i]);
    }

    /// <summary>Draws one command; returns the draw calls it alone costs (a texture switch).</summary>
    private int Draw(in GuiCommand c)
    {
        var calls = 0;
        var rect = new RlRect(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
        var col = RaylibRenderer.ToRl(c.color);
        switch (c.kind)
        {
            case GuiCommandKind.Rectangle:
                Raylib.DrawRectangleRec(rect, col);
                break;
            case GuiCommandKind.Box:
                Raylib.DrawRectangleRec(rect, RaylibRenderer.ToRl(new Color(0.1f, 0.1f, 0.12f, 0.7f * c.color.a)));
                Raylib.DrawRectangleLinesEx(rect, 2f, col);
                if (!string.IsNullOrEmpty(c.text)) DrawText(c.text, c.rect, c.fontSize, TextAnchor.MiddleCenter, col);
                break;
            case GuiCommandKind.Label:
                DrawText(c.text!, c.rect, c.fontSize, c.alignment, col);
                break;
            case GuiCommandKind.Texture:
                var tex = gpu.Get(c.texture!);
                if (tex is { } t)
                {
                    Raylib.DrawTexturePro(t, new RlRect(0, 0, t.Width, -t.Height), rect, Vector2.Zero, 0f, col);
                    calls++;
                }
                break;
        }
        return calls;
    }

    public void DrawText(string text, Rect r, float size, TextAnchor anchor, RlColor col)
    {
        var s = fonts.Measure(text, size);
        var x = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + (r.width - s.X) * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.x + r.width - s.X,
            _ => r.x,
        };
        var y = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.y + (r.height - s.Y) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.y + r.height - s.Y,
            _ => r.y,
        };
        fonts.Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, col);
    }
}
