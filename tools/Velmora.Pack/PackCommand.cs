using System.CommandLine;

namespace Velmora.Pack;

/// <summary>
/// "Velmora.Pack &lt;content dir&gt; &lt;out dir&gt;": packs the content, one progress line per step on the
/// output. Exit codes: 0 packed, 1 bad content or a failure (the message says which file and why; the
/// output folder is left as it was), 2 a usage error.
/// </summary>
public static class PackCommand
{
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var content = new Argument<string>("content") { Description = "The content sources (bundles/, csv/, lua/, builtin/, update/)." };
        var outDir = new Argument<string>("out") { Description = "The folder to write the pack to; replaced whole when the pack succeeds." };
        var root = new RootCommand("Packs the content sources into bundles, the file list, the installed package and the update set.")
        {
            content,
            outDir,
        };
        var parse = root.Parse(args);
        // --help and --version answer even without the folders
        if (parse.Action is not null && parse.Action is not System.CommandLine.Invocation.ParseErrorAction)
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors)
                error.WriteLine($"velmora-pack: {problem.Message}");
            error.WriteLine("Run with --help to see the usage.");
            return UsageError;
        }
        try
        {
            ContentPacker.Pack(parse.GetValue(content)!, parse.GetValue(outDir)!, new LineProgress(output));
            return 0;
        }
        catch (PackException ex)
        {
            error.WriteLine($"velmora-pack: {ex.Message}");
            return Failure;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"velmora-pack: failed: {ex.Message}");
            return Failure;
        }
    }
}
