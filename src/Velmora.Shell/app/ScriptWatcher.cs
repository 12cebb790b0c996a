using Velmora.Engine;

/// <summary>
/// Watches a folder of content sources for saved files and hands the changed ones, relative to the folder,
/// to the main thread once the saving has settled: an editor's save is often several writes (a temporary
/// file, a rename, a touch), and they come as one change <see cref="Quiet"/> after the last. No polling:
/// the file system tells.
/// </summary>
public sealed class ScriptWatcher : IDisposable
{
    /// <summary>How long the folder must stay quiet before its changes are handed on.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    private readonly FileSystemWatcher _watcher;
    private readonly Timer _settled;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly Action<IReadOnlyList<string>> _onChanged;
    private readonly Lock _lock = new();
    // changed since the last hand-over, relative to the folder
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <param name="folder">the folder, watched with all below it</param>
    /// <param name="extensions">the kinds of file that count, such as ".lua"</param>
    /// <param name="dispatcher">the main thread's queue, where <paramref name="onChanged"/> runs</param>
    /// <param name="onChanged">gets the changed files, relative to the folder with "/" between folders</param>
    public ScriptWatcher(string folder, IReadOnlyCollection<string> extensions, MainThreadDispatcher dispatcher, Action<IReadOnlyList<string>> onChanged)
    {
        Folder = Path.GetFullPath(folder);
        _dispatcher = dispatcher;
        _onChanged = onChanged;
        _settled = new Timer(_ => HandOver());
        _watcher = new FileSystemWatcher(Folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        foreach (var extension in extensions)
            _watcher.Filters.Add("*" + extension);
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.Error += (_, e) => EngineLog.LogWarning($"dev: watching {Folder} missed changes ({e.GetException().Message}); press F5 to be sure the scripts are current");
        _watcher.EnableRaisingEvents = true;
    }

    public string Folder { get; }

    public void Dispose()
    {
        lock (_lock)
            _disposed = true;
        _watcher.Dispose();
        _settled.Dispose();
    }

    private void Note(string path)
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _pending.Add(Path.GetRelativePath(Folder, path).Replace('\\', '/'));
            _settled.Change(Quiet, Timeout.InfiniteTimeSpan);
        }
    }

    private void HandOver()
    {
        string[] changed;
        lock (_lock)
        {
            if (_disposed || _pending.Count == 0)
                return;
            changed = [.. _pending];
            _pending.Clear();
        }
        _dispatcher.Post(() => _onChanged(changed));
    }
}
