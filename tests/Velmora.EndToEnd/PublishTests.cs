/*
 * Runs the publish script once, in the class fixture, and checks what it leaves in the output
 * folder. The folder and archive tests inspect file names and leading bytes, so builds for other
 * systems can be checked without being run. The Linux build alone is started, from its unpacked
 * archive and against dev services that the test starts and stops. Run starts the script, tar and
 * the game alike, and returns the exit code with the captured output.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Velmora.DevServer;
using Velmora.DevServer.Protocol;
using Velmora.EndToEnd.Infrastructure;

namespace Velmora.EndToEnd;

/// <summary>
/// The players' builds of scripts/publish.sh: each system's folder and archive hold its executable, the
/// .NET runtime, the native Raylib, SQLite and Lua libraries of that system and the installed package, and
/// none of the developer tools' launchers, tests or benchmarks; the Linux build, unpacked into a clean
/// folder, plays the tour in a window against services it is pointed at, starting none of its own.
/// </summary>
public sealed class PublishTests(PublishTests.Published published) : IClassFixture<PublishTests.Published>
{
    /// <summary>
    /// Applies to each started process on its own, not to the class as a whole.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(4);

    /// <summary>The builds, made once for the class into a scratch folder.</summary>
    public sealed class Published : IDisposable
    {
        private readonly TempFolder _folder = new();

        /// <summary>
        /// xUnit builds the fixture before the first test of the class. A failing script therefore
        /// fails the tests here, with its output in the message, and not later on some missing
        /// file.
        /// </summary>
        public Published()
        {
            var (code, output) = Run(Path.Combine(Repository, "scripts", "publish.sh"), ["--out", _folder.Path], Repository);
            Assert.True(code == 0, "publish.sh failed:\n" + output);
            Output = output;
        }

        public string Out => _folder.Path;

        /// <summary>
        /// Kept because a test looks in it for the line that reports each folder.
        /// </summary>
        public string Output { get; }

        public void Dispose() => _folder.Dispose();
    }

    /// <summary>
    /// The root is the parent of the content folder that the search finds.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"))!;

    // the system's executable format and library names: executable, runtime, Raylib, SQLite, Lua
    public static TheoryData<string, string, string[]> Systems => new()
    {
        { "linux-x64", "ELF", ["Velmora", "libcoreclr.so", "libraylib.so", "libe_sqlite3.so", "liblua54.so"] },
        { "win-x64", "PE", ["Velmora.exe", "coreclr.dll", "raylib.dll", "e_sqlite3.dll", "lua54.dll"] },
        { "osx-arm64", "Mach-O", ["Velmora", "libcoreclr.dylib", "libraylib.dylib", "libe_sqlite3.dylib", "liblua54.dylib"] },
    };

    /// <summary>
    /// The rows tie a runtime identifier to its folder, its executable format and the native files
    /// expected at the top of that folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_systems_folder_holds_what_a_player_needs_and_no_developer_tools(string rid, string format, string[] binaries)
    {
        string folder = Path.Combine(published.Out, "velmora-" + rid);

        // A file that is not there gives the format "missing", so this checks presence as well as
        // format.
        foreach (string binary in binaries)
            Assert.True(FormatOf(Path.Combine(folder, binary)) == format, $"{binary} of {rid} is no {format} binary");
        // Only its presence is checked: a managed assembly is a PE file on every system, so its
        // format says nothing about the target.
        Assert.True(File.Exists(Path.Combine(folder, "Velmora.dll")));
        using (var package = ZipFile.OpenRead(Path.Combine(folder, "package", "package.apk")))
            Assert.Contains(package.Entries, e => e.FullName == "assets/AssetsBundles/package_bindata.bin");
        Assert.True(Directory.Exists(Path.Combine(folder, "package", "BuiltinResources")));
        // Bare names from all subfolders, so a tool hidden deeper in the tree is found too.
        var names = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        // Whole names are compared, so only the launchers are barred; a library such as
        // Velmora.Pack.dll would pass.
        Assert.DoesNotContain(names, n => n is "Velmora.Pack" or "Velmora.Pack.exe" or "Velmora.DevServer" or "Velmora.DevServer.exe" or "Velmora.BattleCheck" or "Velmora.BattleCheck.exe");
        Assert.DoesNotContain(names, n => n!.EndsWith(".pdb", StringComparison.Ordinal) || n.Contains("Tests", StringComparison.Ordinal)
            || n.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) || n.StartsWith("BenchmarkDotNet", StringComparison.Ordinal));
        Assert.Contains($"publish: {folder} (", published.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares relative paths, not contents. A file missing from the archive, an extra one or one
    /// packed twice makes the lists differ; empty folders do not count.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", ".tar.gz")]
    [InlineData("win-x64", ".zip")]
    [InlineData("osx-arm64", ".tar.gz")]
    public void Each_archive_holds_its_folder_file_for_file(string rid, string extension)
    {
        string name = "velmora-" + rid;
        // Brought to the form archive entries have: package/package.apk in the Windows folder
        // becomes "velmora-win-x64/package/package.apk". Both lists are sorted ordinally because
        // neither source promises an order.
        var expected = Directory.EnumerateFiles(Path.Combine(published.Out, name), "*", SearchOption.AllDirectories)
            .Select(f => name + "/" + Path.GetRelativePath(Path.Combine(published.Out, name), f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

        var listed = ArchiveFiles(Path.Combine(published.Out, name + extension)).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(expected, listed);
    }

    /// <summary>
    /// Reads the subsystem field straight from the PE headers, so the check also works where the
    /// program cannot run.
    /// </summary>
    [Fact]
    public void The_Windows_executable_is_a_windowed_program_that_opens_no_console()
    {
        byte[] exe = File.ReadAllBytes(Path.Combine(published.Out, "velmora-win-x64", "Velmora.exe"));
        // The DOS header keeps the offset of the PE signature at 0x3C.
        int header = BitConverter.ToInt32(exe, 0x3C);
        // the optional header follows the "PE\0\0" signature and the 20-byte file header; its subsystem is at 68
        const ushort WindowsGui = 2;

        // The field lies 92 bytes past the signature; with a signature at 128 it is read at 220.
        // The offset 68 holds for 32-bit and 64-bit images alike.
        Assert.Equal(WindowsGui, BitConverter.ToUInt16(exe, header + 4 + 20 + 68));
    }

    [SkippableFact]
    public void The_Linux_build_unpacked_into_a_clean_folder_plays_the_tour_against_the_services_it_is_given()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        using var clean = new TempFolder();
        // tar restores file modes along with the files; the executable needs its execute bit for
        // Run to start it below.
        var (untar, untarOutput) = Run("tar", ["-xzf", Path.Combine(published.Out, "velmora-linux-x64.tar.gz"), "-C", clean.Path], clean.Path);
        Assert.True(untar == 0, untarOutput);
        string folder = Path.Combine(clean.Path, "velmora-linux-x64");
        string package = Path.Combine(folder, "package");
        // Content and protocol table both come from the unpacked package, so the services speak
        // the protocol that the started game carries.
        var services = Waits.Within(DevServices.StartAsync(new DevServicesOptions
        {
            ContentFolder = package,
            CrashReportFile = clean.File("crash-reports.jsonl"),
            Protocol = ProtocolTable.LoadFromPackage(Path.Combine(package, "package.apk")),
        }), TimeSpan.FromSeconds(20));
        try
        {
            // Each service address is passed explicitly. The data folder lies in the scratch
            // folder, so the tour starts without saved data.
            var (code, output) = Run(Path.Combine(folder, "Velmora"),
            [
                "--tour", "--data", clean.File("data"),
                "--update-host", services.UpdateHostUrl!.ToString(), "--content", services.ContentServerUrl!.ToString(),
                "--crash-endpoint", services.CrashEndpointUrl!.ToString().TrimEnd('/'), "--game-server", services.GameServer!.Address,
            ], clean.Path);

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.Contains("Tour: done", output, StringComparison.Ordinal);
            // This line's absence is the evidence that the player started no services of its own.
            Assert.DoesNotContain("velmora: embedded", output, StringComparison.Ordinal);
            Assert.Contains("Tour: step 7 login after the restart ok", output, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so the services do not outlive the test.
            Waits.Within(services.StopAsync(), TimeSpan.FromSeconds(20));
        }
    }

    /// <summary>
    /// Judges by the first four bytes and not by the file's name. A file shorter than that makes
    /// ReadExactly throw.
    /// </summary>
    private static string FormatOf(string path)
    {
        if (!File.Exists(path))
            return "missing";
        Span<byte> head = stackalloc byte[4];
        using (var file = File.OpenRead(path))
            file.ReadExactly(head);
        return head switch
        {
            [0x7F, (byte)'E', (byte)'L', (byte)'F'] => "ELF",
            [(byte)'M', (byte)'Z', _, _] => "PE",
            // thin 64-bit, or universal (both architectures)
            [0xCF, 0xFA, 0xED, 0xFE] or [0xCA, 0xFE, 0xBA, 0xBE] => "Mach-O",
            _ => "unknown",
        };
    }

    private static IEnumerable<string> ArchiveFiles(string archive)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            // Entries ending in a slash are folders. The list is built before the archive is
            // disposed, since a lazy query would read it afterwards.
            return zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToList();
        }
        var names = new List<string>();
        using var reader = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (reader.GetNextEntry() is { } entry)
        {
            // Folders and links are left out. The trim removes a leading "./", so
            // "./velmora-linux-x64/Velmora" matches the path built from disk.
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                names.Add(entry.Name.TrimStart('.', '/'));
        }
        return names;
    }

    /// <summary>
    /// Throws when the program does not start or overruns the limit; a non-zero exit code is
    /// returned for the caller to judge.
    /// </summary>
    private static (int Code, string Output) Run(string program, IEnumerable<string> args, string folder)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        // Both streams are drained while the process runs. Waiting first could hang, because a
        // child blocks once a pipe it writes to is full.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            // The whole tree goes, since a script's own children would otherwise run on after it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} ran longer than {s_limit}");
        }
        // Standard output comes first, then the errors; the two are not interleaved in time.
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }
}
