namespace Velmora.Engine;

/// <summary>What a failed file operation says about the storage under it, so a caller can tell the player why.</summary>
public static class StorageFault
{
    // errno values that .NET carries as the HResult of the IOException it raises on Unix
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;
    private const int EDQUOT_BSD = 69;

    // HRESULT_FROM_WIN32(ERROR_DISK_FULL) and HRESULT_FROM_WIN32(ERROR_HANDLE_DISK_FULL)
    private const int DiskFull = unchecked((int)0x80070070);
    private const int HandleDiskFull = unchecked((int)0x80070027);

    /// <summary>Whether <paramref name="e"/> is what the file APIs raise when storage can't be read or written.</summary>
    public static bool IsStorageError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>The device, or the user's quota on it, is full.</summary>
    public static bool IsOutOfSpace(Exception e)
    {
        if (e is not IOException)
            return false;
        return OperatingSystem.IsWindows()
            ? e.HResult is DiskFull or HandleDiskFull
            : e.HResult is ENOSPC || e.HResult == (OperatingSystem.IsLinux() ? EDQUOT : EDQUOT_BSD);
    }
}
