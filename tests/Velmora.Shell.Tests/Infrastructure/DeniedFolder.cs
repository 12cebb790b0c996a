using System.Diagnostics;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A folder in which nothing may be created or removed for the length of a test: its mode without write
/// permission, or, for root whom no mode stops, the file system's immutable attribute. Put back on dispose.
/// </summary>
internal sealed class DeniedFolder : IDisposable
{
    private readonly string _folder;
    private readonly UnixFileMode? _mode;

    private DeniedFolder(string folder, UnixFileMode? mode)
    {
        _folder = folder;
        _mode = mode;
    }

    /// <summary>Why a folder can't be denied here, or null when it can.</summary>
    public static string? Unavailable =>
        OperatingSystem.IsWindows() ? "folder permissions are tested on Unix"
        : Environment.IsPrivilegedProcess && !File.Exists("/usr/bin/chattr") ? "root passes every permission, and chattr (e2fsprogs) is not installed"
        : null;

    public static DeniedFolder Deny(string folder)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException();
        Directory.CreateDirectory(folder);
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i", folder);
            return new DeniedFolder(folder, null);
        }
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new DeniedFolder(folder, mode);
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
            return;
        if (_mode is { } mode)
            File.SetUnixFileMode(_folder, mode);
        else
            Chattr("-i", _folder);
    }

    private static void Chattr(string change, string folder)
    {
        using var process = Process.Start(new ProcessStartInfo("/usr/bin/chattr") { ArgumentList = { change, folder }, RedirectStandardError = true, UseShellExecute = false })
            ?? throw new InvalidOperationException("chattr did not start");
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)) || process.ExitCode != 0)
            throw new InvalidOperationException($"chattr {change} {folder}: {error.Trim()}");
    }
}
