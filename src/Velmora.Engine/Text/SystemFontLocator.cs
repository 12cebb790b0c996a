/*
 * Resolves a list of family names, in order, to a font file and face index. Each name goes through
 * a shared cache, then the fc-match program, and the font folders are searched only when that
 * yields no exact family. Both searches compare names through Normalize, so case, spaces and
 * punctuation do not count. A missing program or an unreadable folder counts as no match and the
 * search goes on.
 */
using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>Finds an installed font file by family name: fontconfig first, then the usual font folders by file name.</summary>
internal static class SystemFontLocator
{
    private static readonly string[] s_extensions = [".ttf", ".otf", ".ttc", ".otc"];
    /// <summary>
    /// Also keeps misses, as null, so an absent font is searched for once; one installed later is
    /// not noticed until the process restarts.
    /// </summary>
    private static readonly Dictionary<string, (string Path, int Index)?> s_found = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The file (and face index) of the first of the comma-separated names that is installed.</summary>
    public static (string Path, int Index)? Find(string fontNames)
    {
        foreach (var raw in fontNames.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            (string, int)? hit;
            // Held during the search too, so two threads never look up the same name twice, but
            // other callers wait meanwhile.
            lock (s_found)
            {
                if (!s_found.TryGetValue(raw, out hit))
                {
                    hit = FromFontConfig(raw) ?? FromFolders(raw);
                    s_found[raw] = hit;
                }
            }
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static (string, int)? FromFontConfig(string name)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match")
            {
                ArgumentList = { "-f", "%{family}\t%{file}\t%{index}", name },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            // Reading starts before the wait, since a child process blocks once its output pipe is
            // full.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(3)) || !output.Wait(TimeSpan.FromSeconds(1)))
            {
                process.Kill();
                return null;
            }
            var parts = output.GetAwaiter().GetResult().Split('\t');
            // fontconfig always answers with its best match; only an exact family counts as that font
            if (parts.Length < 3 || !IsFontFile(parts[1]) || !File.Exists(parts[1]))
                return null;
            // One font may report several family names, separated by commas; matching any of them
            // is enough.
            foreach (var family in parts[0].Split(','))
            {
                if (Normalize(family) == Normalize(name))
                    return (parts[1], int.TryParse(parts[2], out int index) ? index : 0);
            }
            return null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static (string, int)? FromFolders(string name)
    {
        string wanted = Normalize(name);
        foreach (var folder in FontFolders())
        {
            if (!Directory.Exists(folder))
                continue;
            // Enumeration is lazy and can fail midway, so the try sits inside the loop: a failure
            // ends this folder's search and the next folder still gets its turn.
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    if (!IsFontFile(file))
                        continue;
                    string stem = Normalize(Path.GetFileNameWithoutExtension(file));
                    // "Open Sans" becomes "opensans" and so finds OpenSans.ttf or
                    // OpenSans-Regular.ttf, but not OpenSans-Bold.ttf.
                    if (stem == wanted || stem == wanted + "regular")
                        return (file, 0);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // an unreadable folder just holds no candidates
            }
        }
        return null;
    }

    /// <summary>
    /// The order matters because the first match wins: the user's own folders come before the
    /// system's. Folders of other platforms may be listed, as the caller skips those that do not
    /// exist.
    /// </summary>
    private static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
    }

    private static bool IsFontFile(string path) => Array.IndexOf(s_extensions, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    /// <summary>
    /// Keeps letters and digits only, in lower case. Each character yields at most one, so a buffer
    /// of the name's length suffices.
    /// </summary>
    private static string Normalize(string name)
    {
        Span<char> buffer = stackalloc char[name.Length];
        int n = 0;
        foreach (var c in name)
        {
            if (char.IsLetterOrDigit(c))
                buffer[n++] = char.ToLowerInvariant(c);
        }
        return new string(buffer[..n]);
    }
}
