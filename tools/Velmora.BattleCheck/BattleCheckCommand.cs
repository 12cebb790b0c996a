using System.CommandLine;

namespace Velmora.BattleCheck;

/// <summary>
/// The divergence finder. "twice INPUT" runs a recorded battle input twice in this process; "trace INPUT
/// --out FILE" writes this build's trace of it; "compare A B" compares two traces (of two builds, or two
/// machines). Each names the first frame and the first field that differ. Exit codes: 0 the runs agree,
/// 1 they differ, 2 a usage error or a file that can't be read.
/// </summary>
public static class BattleCheckCommand
{
    public const int Differ = 1;
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var input = new Argument<string>("input") { Description = "A recorded battle input (a file of --record-battles)." };
        var traceInput = new Argument<string>("input") { Description = "A recorded battle input (a file of --record-battles)." };
        var outFile = new Option<string>("--out") { Description = "The trace file to write.", Required = true };
        var first = new Argument<string>("first") { Description = "A trace file." };
        var second = new Argument<string>("second") { Description = "Another trace file of the same input." };

        var twice = new Command("twice", "Runs the input twice here and compares the runs frame by frame.") { input };
        var trace = new Command("trace", "Runs the input and writes every frame's state to a trace file.") { traceInput, outFile };
        var compare = new Command("compare", "Compares two trace files of the same input frame by frame.") { first, second };
        var root = new RootCommand("Finds where two runs of a recorded battle part: the first frame and field that differ.") { twice, trace, compare };

        int result = 0;
        twice.SetAction(parse =>
        {
            var battle = ReadInput(parse.GetValue(input)!);
            result = Report(BattleTrace.Record(battle), BattleTrace.Record(battle), "the first run", "the second run", output);
        });
        trace.SetAction(parse =>
        {
            var recorded = BattleTrace.Record(ReadInput(parse.GetValue(traceInput)!));
            string path = parse.GetValue(outFile)!;
            BattleTraceFile.Write(recorded, path);
            output.WriteLine($"{path}: {recorded.StepCount - 1} updates to frame {recorded.Frame(recorded.StepCount - 1)}, final state hash {BattleStateLayout.HashText(recorded.FinalHash)}");
        });
        compare.SetAction(parse =>
        {
            string a = parse.GetValue(first)!;
            string b = parse.GetValue(second)!;
            result = Report(BattleTraceFile.Read(a), BattleTraceFile.Read(b), a, b, output);
        });

        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors)
                error.WriteLine($"velmora-battlecheck: {problem.Message}");
            error.WriteLine("Run with --help to see the usage.");
            return UsageError;
        }
        try
        {
            int code = parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
            return code != 0 ? code : result;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            error.WriteLine($"velmora-battlecheck: {ex.Message}");
            return UsageError;
        }
    }

    private static BattleInput ReadInput(string path)
    {
        using var file = File.OpenRead(path);
        return BattleInput.Read(file);
    }

    private static int Report(BattleTrace a, BattleTrace b, string aName, string bName, TextWriter output)
    {
        if (Divergence.Find(a, b) is { } divergence)
        {
            output.WriteLine(divergence.Describe(aName, bName));
            output.WriteLine($"state hashes at that frame: {Hash(a, divergence.Step)} in {aName}, {Hash(b, divergence.Step)} in {bName}");
            return Differ;
        }
        output.WriteLine($"the same: {a.StepCount - 1} updates to frame {a.Frame(a.StepCount - 1)}, final state hash {BattleStateLayout.HashText(a.FinalHash)}");
        return 0;
    }

    private static string Hash(BattleTrace trace, int step) =>
        step < trace.StepCount ? BattleStateLayout.HashText(trace.Hash(step)) : "none (ended)";
}
