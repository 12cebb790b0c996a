using System.Diagnostics;

namespace Velmora.Testing;

/// <summary>
/// A small memory file system mounted over a folder for one test, so the disk under the update flow can
/// fill up or turn read-only for real. Mounting needs Linux and root; <see cref="Unavailable"/> says why a
/// test must skip when it can't. The folder's files are carried into the mount and back out of it.
/// </summary>
internal sealed class Tmpfs : IDisposable
{
    private const string FillerName = ".filler";

    private static readonly Lazy<string?> s_unavailable = new(Probe);

    private readonly string _folder;
    private readonly string _aside;
    private bool _mounted;

    private Tmpfs(string folder)
    {
        _folder = Path.GetFullPath(folder).TrimEnd('/');
        _aside = _folder + ".aside";
    }

    /// <summary>Why no file system can be mounted here, or null when one can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    /// <summary>Mounts a file system of <paramref name="bytes"/> over <paramref name="folder"/>, with the files it held.</summary>
    public static Tmpfs Over(string folder, long bytes)
    {
        var mount = new Tmpfs(folder);
        Directory.CreateDirectory(mount._folder);
        if (Directory.Exists(mount._aside))
            Directory.Delete(mount._aside, recursive: true);
        Directory.Move(mount._folder, mount._aside);
        Directory.CreateDirectory(mount._folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0755", "tmpfs", mount._folder);
        mount._mounted = true;
        CopyTree(mount._aside, mount._folder);
        return mount;
    }

    /// <summary>Takes all the room that is left with one file.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(_folder, FillerName), FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    /// <summary>Gives back <paramref name="bytes"/> of the room the filler took (rounded up to whole pages), or all of it.</summary>
    public void Free(long? bytes = null)
    {
        var filler = new FileInfo(Path.Combine(_folder, FillerName));
        if (!filler.Exists)
            return;
        if (bytes is not { } count)
        {
            filler.Delete();
            return;
        }
        long pages = (count + 4095) / 4096 * 4096;
        using var stream = filler.Open(FileMode.Open, FileAccess.Write);
        stream.SetLength(Math.Max(0, stream.Length - pages));
    }

    public void ReadOnly() => Run("mount", "-o", "remount,ro", _folder);

    public void Writable() => Run("mount", "-o", "remount,rw", _folder);

    /// <summary>The files in the mount, the filler left out.</summary>
    public IEnumerable<string> Files() =>
        Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != FillerName);

    public void Dispose()
    {
        if (!_mounted)
            return;
        _mounted = false;
        try
        {
            // a test that failed half-way may leave it read-only
            Writable();
            File.Delete(Path.Combine(_folder, FillerName));
            Directory.Delete(_aside, recursive: true);
            Directory.CreateDirectory(_aside);
            CopyTree(_folder, _aside);
        }
        finally
        {
            // whatever the copy met, the mount goes; a file the run still holds lets go of it lazily
            Run("umount", "-l", _folder);
        }
        Directory.Delete(_folder, recursive: true);
        Directory.Move(_aside, _folder);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        foreach (var folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "mounting a small file system needs Linux";
        if (!Environment.IsPrivilegedProcess)
            return "mounting a small file system needs root";
        var probe = Path.Combine(Path.GetTempPath(), "velmora-tmpfs-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            Run("umount", probe);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "mount refused a small file system: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static void Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(command + " did not start");
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException(command + " did not end");
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', arguments)}: {error.Trim()}");
    }
}
