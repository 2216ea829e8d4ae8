namespace DeadshotOps.Engine;

/// <summary>Why a save failed, as far as the player needs to know it.</summary>
public enum SaveFailureCause { ReadOnly, DiskFull, Other }

/// <summary>Sorts save failures into causes the player can act on, and words them.</summary>
public static class SaveFailures
{
    // errno values (Linux, macOS) and Windows error codes inside an IOException's HResult
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT = 122;
    private const int MacEDQUOT = 69;
    private const int WinDiskFull = 112;
    private const int WinHandleDiskFull = 39;
    private const int WinWriteProtect = 19;

    public static SaveFailureCause Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveFailureCause.ReadOnly;
        if (e is IOException)
        {
            var code = e.HResult;
            // Windows wraps its error code as 0x8007xxxx; Unix puts the errno in as it is
            if ((code & 0xFFFF0000) == 0x80070000) code &= 0xFFFF;
            switch (code)
            {
                case ENOSPC or EDQUOT or MacEDQUOT or WinDiskFull or WinHandleDiskFull:
                    return SaveFailureCause.DiskFull;
                case EROFS or WinWriteProtect:
                    return SaveFailureCause.ReadOnly;
            }
        }
        return SaveFailureCause.Other;
    }

    /// <summary>The one line the player is shown, naming the cause and where it lies.</summary>
    public static string Describe(SaveFailureCause cause, string folder, string detail) => cause switch
    {
        SaveFailureCause.ReadOnly => "Progress can't be saved: the data folder " + folder + " can't be written to.",
        SaveFailureCause.DiskFull => "Progress can't be saved: the disk is full.",
        _ => "Progress can't be saved to " + folder + ": " + detail,
    };
}
