using System.Runtime.InteropServices;

namespace DeadshotOps.Engine;

/// <summary>
/// The file steps the profile's save is built from: write and copy with the bytes on the disk before they
/// are used, make renames in a folder durable, and tell what kind of entry sits under a name.
/// </summary>
internal static class DurableFiles
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="file"/> (replacing it) and waits until they are on the disk.</summary>
    public static void Write(string file, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Copies <paramref name="from"/> to <paramref name="to"/> (replacing it) and waits until the copy is on the disk.</summary>
    public static void Copy(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var target = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Makes the renames done in <paramref name="folder"/> durable (a power cut after this keeps them).
    /// Windows makes renames durable by itself; where the call is not available this does nothing.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            var fd = open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), 0 /* O_RDONLY */);
            if (fd < 0) return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these: the renames are still atomic, only not forced to the disk yet.
        }
    }

    // The path goes as NUL-terminated UTF-8 bytes, which needs no unsafe marshalling code.
    [DllImport("libc", EntryPoint = "open")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int close(int fd);

    public enum EntryKind { None, File, Folder, Other, BrokenLink }

    /// <summary>What sits under <paramref name="name"/>, following links; a link whose target is gone is <see cref="EntryKind.BrokenLink"/>.</summary>
    public static EntryKind Inspect(string name, out string? linkTarget)
    {
        linkTarget = null;
        var info = new FileInfo(name);
        if (info.LinkTarget != null)
        {
            linkTarget = info.LinkTarget;
            FileSystemInfo? final;
            try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return EntryKind.BrokenLink; }
            if (final == null || !final.Exists) return EntryKind.BrokenLink;
            linkTarget = final.FullName;
            if (final is DirectoryInfo || (final.Attributes & FileAttributes.Directory) != 0) return EntryKind.Folder;
            return ((FileInfo)final).Length > 0 ? EntryKind.File : EntryKind.Other;
        }
        if (Directory.Exists(name)) return EntryKind.Folder;
        if (!info.Exists) return EntryKind.None;
        // A pipe or a device also reports length 0 (and reading a pipe would wait for ever), so nothing of
        // length 0 is opened: to the profile it is an empty, unusable file.
        return info.Length > 0 ? EntryKind.File : EntryKind.Other;
    }

    /// <summary>True when anything (a file, a folder, a link, even a broken one) has this name.</summary>
    public static bool Taken(string name) => File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget != null;
}
