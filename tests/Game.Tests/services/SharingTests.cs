/*
 * Runs the share components in a test world and checks what a share leaves behind: a PNG in the
 * temp folder, text on the platform's clipboard, a notice and a log line. The encoder test needs
 * no world; it takes the PNG bytes apart by hand to check the order of the rows.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class SharingTests
{
    [Fact]
    public void Sharing_writes_a_real_png_puts_the_link_on_the_clipboard_and_says_so()
    {
        using var tw = new TestWorld();
        var share = tw.Build(() => new GameObject("Share").AddComponent<ShareLink>());
        share.Url = "https://deadshotops.example/store";
        var path = Path.Combine(Path.GetTempPath(), ShareLink.FileName);
        share.GameLinkShare();
        tw.Step(3);
        Assert.Equal(path, share.LastFilePath);
        var bytes = File.ReadAllBytes(path);
        // A PNG opens with these 8 bytes, then the 4-byte length of its first chunk, so that
        // chunk's type starts at 8 + 4 = 12.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal("Subject goes here\nGame Link\nhttps://deadshotops.example/store", ((NullPlatform)tw.World.Platform).Clipboard);
        Assert.Equal(ShareSheet.CopiedNotice, ShareNotice.Current!.Message);
        Assert.True(tw.Logged("Share result: Shared, selected app: Clipboard"));

        // a second share replaces the file; the notice goes by itself
        share.GameLinkShare();
        tw.Step(3);
        Assert.Equal(bytes.Length, new FileInfo(path).Length);
        tw.StepSeconds(ShareNotice.Seconds + 0.1f);
        Assert.Null(ShareNotice.Current);
    }

    [Fact]
    public void The_png_encoder_keeps_the_pixels_top_row_first()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 1, Color.red); // top-left
        var png = PngEncoder.Encode(t);
        // The width follows the IHDR type, at 12 + 4 = 16, stored big-endian.
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        var idat = System.Text.Encoding.ASCII.GetString(png).IndexOf("IDAT", StringComparison.Ordinal);
        // A chunk's length sits in the 4 bytes before its type and its data starts right after the
        // type.
        var len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, idat + 4, len), System.IO.Compression.CompressionMode.Decompress);
        // Each of the 2 rows is a filter byte and 2 pixels of 4 bytes, 18 bytes in all. Red set at
        // y = 1 must come out in the first row.
        var raw = new byte[2 * (2 * 4 + 1)];
        z.ReadExactly(raw);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, raw[..5]);
    }

    [Fact]
    public void Sharing_text_only_puts_subject_and_body_on_the_clipboard()
    {
        using var tw = new TestWorld();
        var app = tw.Build(() => new GameObject("ShareApp").AddComponent<ShareApp>());
        app.shareText();
        Assert.StartsWith(app.subject + "\n" + app.body, ((NullPlatform)tw.World.Platform).Clipboard);
    }
}
