/*
 * Compares what scripts can see, given as text lines by ScriptApi.Describe, with a stored list,
 * and checks that neither the lines nor the lookups lead to types of the runtime. The stored list
 * is the baseline of one test, which can rewrite it when an environment variable asks for it. The
 * other tests question ScriptApi and ScriptTypeView directly and need no file. The lines are
 * tab-separated, and Parameters takes them apart for the test on path and URL parameters.
 */
using System.Reflection;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>The script-visible API is the listed one, written down in docs/script-api.txt, and nothing of the runtime is in it.</summary>
public sealed class ScriptApiTests
{
    private const string UpdateSwitch = "VELMORA_UPDATE_SCRIPT_API";

    /// <summary>
    /// GetDirectoryName drops the last segment of DemoContent.Folder, so docs is looked for beside
    /// that folder. A trailing separator there would shift the result one level down.
    /// </summary>
    private static readonly string ApiFile = Path.Combine(Path.GetDirectoryName(DemoContent.Folder)!, "docs", "script-api.txt");

    [Fact]
    public void The_visible_api_is_the_one_written_down()
    {
        var actual = ScriptApi.Describe().ToArray();
        // The write comes before the read, so a run with the switch at 1 compares the file with
        // its own new content. With another value, or none, the file stays as it is.
        if (Environment.GetEnvironmentVariable(UpdateSwitch) == "1")
            File.WriteAllLines(ApiFile, actual);

        var written = File.ReadAllLines(ApiFile);

        // Except works on sets, so the order of lines and repeated lines do not count. A changed
        // signature shows up twice: its new line as added, its old line as removed.
        var added = actual.Except(written).ToArray();
        var removed = written.Except(actual).ToArray();
        // The cap of 40 lines shortens the message only; the check itself looks at the full
        // difference.
        Assert.True(added.Length == 0 && removed.Length == 0,
            $"The script-visible API changed; if that is meant, run the tests once with {UpdateSwitch}=1 and review docs/script-api.txt.\n"
            + "Now visible:\n  " + string.Join("\n  ", added.Take(40)) + "\nNo longer visible:\n  " + string.Join("\n  ", removed.Take(40)));
    }

    public static TheoryData<Type> Forbidden => new()
    {
        typeof(object), typeof(Type), typeof(Assembly), typeof(MethodInfo), typeof(AppDomain), typeof(Delegate), typeof(MulticastDelegate),
        typeof(System.Diagnostics.Process), typeof(System.Diagnostics.ProcessStartInfo), typeof(Environment), typeof(File), typeof(FileInfo),
        typeof(Directory), typeof(FileStream), typeof(Stream), typeof(System.Net.Sockets.Socket), typeof(System.Net.Sockets.TcpClient),
        typeof(Activator), typeof(GC), typeof(System.Runtime.InteropServices.Marshal), typeof(IntPtr), typeof(SQLite.SQLiteConnection), typeof(LuaEnv), typeof(Hotfix),
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_runtime_type_is_never_listed_nor_reachable(Type type)
    {
        Assert.False(ScriptApi.IsListed(type));
        // IntPtr is excused from the visibility check alone; it must still be unlisted and not be
        // found by name.
        Assert.False(ScriptTypeView.For(type).IsVisible && type != typeof(IntPtr));
        Assert.Null(ScriptApi.Find(type.FullName!));
    }

    [Fact]
    public void No_visible_member_hands_out_reflection_processes_files_or_sockets()
    {
        string[] namespaces = ["System.Reflection", "System.Diagnostics", "System.IO", "System.Net", "System.Runtime", "System.Threading", "SQLite", "SQLitePCL", "KeraLua"];
        // && binds tighter than ||, so the exception for lines with a parenthesis belongs to
        // System.Object alone. The tab after System.Type keeps longer names such as
        // System.TypeCode from matching.
        var offending = ScriptApi.Describe()
            .Where(line => namespaces.Any(ns => line.Contains(ns + ".", StringComparison.Ordinal)) || line.Contains("System.Type\t", StringComparison.Ordinal)
                || line.Contains("System.Delegate", StringComparison.Ordinal) || line.Contains("System.Object\t", StringComparison.Ordinal) && !line.Contains("(", StringComparison.Ordinal))
            .ToArray();

        Assert.Empty(offending);
    }

    [Fact]
    public void Every_listed_type_shows_in_the_api_and_imports_by_its_name()
    {
        // Same asks for the identical Type, so two listed types that shared a script name would
        // fail for one of them.
        foreach (var type in ScriptApi.Types.Where(t => !t.IsGenericTypeDefinition))
            Assert.Same(type, ScriptApi.Find(ScriptApi.ScriptName(type)));
    }

    [Fact]
    public void Every_file_path_and_web_address_named_in_the_table_is_a_visible_parameter()
    {
        var parameters = ScriptApi.Types.SelectMany(t => ScriptTypeView.Declared(t).Describe())
            .SelectMany(line => Parameters(line))
            .ToHashSet(StringComparer.Ordinal);

        // An entry in these tables has the form Type.Name(parameter). Renaming the method or the
        // parameter without the table leaves an entry that matches nothing, and the test fails.
        var named = ScriptApi.PathParameters.Concat(ScriptApi.UrlParameters).ToArray();

        Assert.All(named, p => Assert.Contains(p, parameters));
    }

    // "Type\tkind\tName\t(a:T, b:U)\tR" -> "Type.Name(a)", "Type.Name(b)"
    private static IEnumerable<string> Parameters(string line)
    {
        var fields = line.Split('\t');
        if (!fields[3].StartsWith('('))
            yield break;
        // "(path:System.String, n:System.Int32)" gives the names path and n. For "()" the trimmed
        // text is empty, and RemoveEmptyEntries makes it yield nothing.
        foreach (var parameter in fields[3].Trim('(', ')').Split(", ", StringSplitOptions.RemoveEmptyEntries))
            yield return $"{fields[0]}.{fields[2]}({parameter.Split(':')[0]})";
    }
}
