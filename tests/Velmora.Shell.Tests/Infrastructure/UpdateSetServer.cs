using Res;
using Velmora.DevServer;
using Velmora.DevServer.Faults;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// An update set written as the packer writes one ("update/Android/&lt;version&gt;/" with its "Files.txt"),
/// served by the dev update host and content server on a free loopback port with their fault switches.
/// Stopped and deleted on dispose.
/// </summary>
internal sealed class UpdateSetServer : IDisposable
{
    public const string Version = "5.0.301";

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);

    private UpdateSetServer(string folder, DevServices services)
    {
        Folder = folder;
        Services = services;
    }

    /// <summary>The packer's output folder the services serve.</summary>
    public string Folder { get; }

    public DevServices Services { get; }

    public FaultSwitches Faults => Services.Faults;

    public string UpdateHostUrl => Services.UpdateHostUrl!.ToString();

    public string ContentServerUrl => Services.ContentServerUrl!.ToString();

    /// <summary>The folder of the update set's files.</summary>
    public string SetFolder => SetFolderOf(Folder, Version);

    /// <summary>The request path of one file of the set, as the fault switches name it.</summary>
    public static string PathOf(string file) => "/Android/" + Version + "/" + file;

    /// <summary>Serves <paramref name="files"/> (every file of the new content) with a list of version <paramref name="listVersion"/>.</summary>
    public static UpdateSetServer Start(IReadOnlyDictionary<string, byte[]> files, string listVersion = Version, Action<FilesData>? editList = null)
    {
        var folder = Path.Combine(TestFolders.Root, "update-set-" + Guid.NewGuid().ToString("N"));
        Write(SetFolderOf(folder, Version), files, listVersion, editList);
        var options = new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = folder };
        var services = OffTheFrameLoop(() => DevServices.StartAsync(options));
        return new UpdateSetServer(folder, services);
    }

    /// <summary>The server's list of <paramref name="files"/>: every file listed at <paramref name="version"/>, in the version's folder.</summary>
    public static FilesData ListOf(IReadOnlyDictionary<string, byte[]> files, string version)
    {
        var records = files.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => new ResData
        {
            ResName = f.Key,
            ResZipName = f.Key,
            ResMD5 = MD5Helper.GetMD5Hash(f.Value),
            ResVer = version,
            ResState = ResUpdateState.Normal,
            ResZipSize = f.Value.LongLength,
            ResSize = f.Value.LongLength,
            ResPath = version,
        }).ToList();
        var list = new FilesData();
        list.InitData(new AppVersion(version), records);
        return list;
    }

    public void Dispose()
    {
        OffTheFrameLoop(async () =>
        {
            await Services.StopAsync().ConfigureAwait(false);
            return true;
        });
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>Waits for <paramref name="work"/> run on the thread pool: its continuations must not wait for frames of a player on this thread.</summary>
    private static T OffTheFrameLoop<T>(Func<Task<T>> work) => Task.Run(work).WaitAsync(s_timeout).GetAwaiter().GetResult();

    private static string SetFolderOf(string folder, string version) => Path.Combine(folder, "update", "Android", version);

    private static void Write(string setFolder, IReadOnlyDictionary<string, byte[]> files, string listVersion, Action<FilesData>? editList)
    {
        Directory.CreateDirectory(setFolder);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(setFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var list = ListOf(files, listVersion);
        editList?.Invoke(list);
        SaveSigned(list, setFolder, files);
    }

    /// <summary>
    /// Writes the list into the folder with its signature by the test key. A list edited to name files the set
    /// lacks is signed as it is: the signature vouches for what the studio listed.
    /// </summary>
    public static void SaveSigned(FilesData list, string folder, IReadOnlyDictionary<string, byte[]> files)
    {
        var listPath = Path.Combine(folder, ResDefine.FilesDataName);
        list.Save(listPath, FilesData.Utf8WithoutBom);
        var signed = list.resDataList.ToDictionary(r => r.ResName, r => files.GetValueOrDefault(r.ResName) ?? [], StringComparer.Ordinal);
        File.WriteAllBytes(Res.Trust.SignatureFile.Of(listPath), TestSigning.SignList(File.ReadAllBytes(listPath), list, signed));
    }
}
