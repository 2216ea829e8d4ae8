namespace DeadshotOps;

/// <summary>
/// One game per data folder: a lock file held open, exclusively, for the whole run. The operating system lets
/// go of it when the process ends in any way, a kill included, so a lock is never left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome { Taken, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.HeldByAnother"/> means another process holds it;
    /// <see cref="Outcome.Unavailable"/> means the lock file itself can't be made (a read-only folder), which
    /// does not stop a game: it can't save there either, and says so.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string error)
    {
        taken = null;
        error = "";
        var file = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file: another process's open fails at once
            // unbuffered, so nothing is left to write (and fail on a full disk) when the lock is let go
            var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            }
            catch (IOException)
            {
                // the pid is only a hint for a person looking; the lock holds without it
            }
            taken = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            error = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>True when <paramref name="folder"/>'s lock is held by a running process.</summary>
    public static bool IsHeld(string folder)
    {
        if (!File.Exists(Path.Combine(folder, FileName))) return false;
        var outcome = TryTake(folder, out var probe, out _);
        probe?.Dispose();
        return outcome == Outcome.HeldByAnother;
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows
    private static bool IsLockConflict(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException)
        {
            // closing never loses anything here: the file only ever held the pid
        }
    }
}
