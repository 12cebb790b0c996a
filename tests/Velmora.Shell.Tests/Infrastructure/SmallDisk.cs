using System.Diagnostics;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A small file system (tmpfs) mounted over a folder for one test, which the test can fill or make
/// read-only; the folder's own contents come back when it is unmounted. Mounting needs root:
/// <see cref="TryMount"/> says why it cannot, for the test to skip.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _folder;
    private string? _filler;

    private SmallDisk(string folder) => _folder = folder;

    /// <summary>Mounts <paramref name="kilobytes"/> KiB over <paramref name="folder"/>; null and the reason when that is not allowed here.</summary>
    public static SmallDisk? TryMount(string folder, int kilobytes, out string? problem)
    {
        Directory.CreateDirectory(folder);
        problem = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        return problem is null ? new SmallDisk(folder) : null;
    }

    /// <summary>Takes all the space that is left.</summary>
    public void Fill()
    {
        _filler = Path.Combine(_folder, "filler");
        using var stream = new FileStream(_filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // the disk is full
        }
    }

    /// <summary>Gives the space taken by <see cref="Fill"/> back.</summary>
    public void Free()
    {
        if (_filler is not null)
            File.Delete(_filler);
        _filler = null;
    }

    public void ReadOnly(bool readOnly)
    {
        var problem = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", _folder);
        Assert.True(problem is null, problem);
    }

    public void Dispose() => Run("umount", "-l", _folder);

    // null when the command succeeded, else what it said
    private static string? Run(string command, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            string error = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(10_000))
                return command + " did not finish";
            return process.ExitCode == 0 ? null : $"{command} {string.Join(' ', arguments)}: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return command + ": " + e.Message;
        }
    }
}
