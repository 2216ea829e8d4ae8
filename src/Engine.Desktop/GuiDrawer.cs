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

    public FontCache(string? fontPath = null)
    {
        fontPath ??= FindSystemFont();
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
                return;
            }
            Debug.LogWarning("Font " + fontPath + " could not be loaded; using raylib's built-in font.");
        }
        Font = Raylib.GetFontDefault();
        Source = "raylib default";
    }

    public Font Font { get; }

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

    public Vector2 Measure(string text, float size)
    {
        var b = Utf8(text);
        fixed (byte* p = b) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, RlColor color)
    {
        var b = Utf8(text);
        fixed (byte* p = b) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    private static float Spacing(float size) => size / 24f;

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>Draws the recorded immediate-mode (OnGUI) commands.</summary>
internal sealed class GuiDrawer
{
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
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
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
        }
        return calls + (commands.Count > 0 ? 1 : 0);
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
