using System.Text.RegularExpressions;

/// <summary>
/// Takes out of a report what names the machine or its people: the host name, the user name, the home
/// folder, the install folder and the folders of the build machine's sources in stack traces (a frame
/// keeps its file name and line).
/// </summary>
internal static partial class CrashReportScrubber
{
    public const string Host = "<host>";
    public const string User = "<user>";
    public const string Home = "~";
    public const string Install = "<app>";

    public static string Scrub(string text) => Scrub(text, Environment.MachineName, Environment.UserName,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), AppContext.BaseDirectory);

    public static string Scrub(string text, string? host, string? user, string? home, string? install)
    {
        // the source folders first: they may lie under the home folder
        text = SourcePath().Replace(text, " in ${file}:line ");
        text = Folder(text, install, Install);
        text = Folder(text, home, Home);
        text = Word(text, host, Host);
        return Word(text, user, User);
    }

    private static string Folder(string text, string? folder, string replacement)
    {
        folder = folder?.TrimEnd('/', '\\');
        return string.IsNullOrEmpty(folder) || folder.Length < 2 ? text : text.Replace(folder, replacement, StringComparison.OrdinalIgnoreCase);
    }

    // whole words only: a user "ann" leaves "announce" alone
    private static string Word(string text, string? word, string replacement) => string.IsNullOrEmpty(word) || word.Length < 2
        ? text
        : Regex.Replace(text, @"(?<![\p{L}\p{N}_])" + Regex.Escape(word) + @"(?![\p{L}\p{N}_])", replacement, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    // " in /any/folders/File.cs:line 12" (or C:\folders\File.cs)
    [GeneratedRegex(@" in (?:[A-Za-z]:)?[\\/](?:[^\\/\r\n:]+[\\/])*(?<file>[^\\/\r\n:]+):line ")]
    private static partial Regex SourcePath();
}
