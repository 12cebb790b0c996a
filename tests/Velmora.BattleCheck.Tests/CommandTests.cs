/*
 * Runs the battle check command in process, with its output and error captured, and checks its
 * exit codes and text: 0 when the runs agree, 1 when they part, and the usage error code for
 * arguments or files it can't use. What a battle should give is recorded through BattleTrace from
 * the same fixture instead of being written into the tests, so the command is held to what the
 * library itself finds. Files go into a temporary folder that each test instance creates and
 * Dispose removes.
 */
using System.IO.Compression;

namespace Velmora.BattleCheck.Tests;

/// <summary>The command a developer runs: twice in one process, or a trace per build and a compare of the two.</summary>
public sealed class CommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-battlecheck-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Calls the command as a plain method, so the exit code is its return value and no process is
    /// started.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = BattleCheckCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Twice_says_the_runs_agree_with_the_frames_and_the_final_hash()
    {
        // Step 0 is the state before the first update, so StepCount - 1 is both the number of
        // updates and the index of the last step.
        var expected = BattleTrace.Record(DivergenceTests.Input());

        var (code, output, _) = Run("twice", DivergenceTests.Fixture);

        Assert.Equal(0, code);
        Assert.Equal($"the same: {expected.StepCount - 1} updates to frame {expected.Frame(expected.StepCount - 1)}, final state hash {BattleStateLayout.HashText(expected.FinalHash)}", output.Trim());
    }

    [Fact]
    public void Traces_of_two_builds_are_compared_and_their_first_difference_named()
    {
        // the second "build" reads one constant differently: a soldier lost costs more morale against NPCs
        var input = DivergenceTests.Input();
        // The constant is replaced in a copy of the dictionary, so input keeps its own and still
        // serves as the plain side of the comparison below.
        var constants = new Dictionary<string, BattleInputConstant>(input.Constants) { ["morale_rate_npc"] = new(1.3f, 1) };
        string otherInput = PathOf("other.json");
        // The block closes the file before the command opens it; File.Create shares it with no
        // other reader until then.
        using (var file = File.Create(otherInput))
            (input with { Constants = constants }).Write(file);

        Assert.Equal(0, Run("trace", DivergenceTests.Fixture, "--out", PathOf("a.trace")).Code);
        Assert.Equal(0, Run("trace", otherInput, "--out", PathOf("b.trace")).Code);
        var (code, output, _) = Run("compare", PathOf("a.trace"), PathOf("b.trace"));
        var (same, sameOutput, _) = Run("compare", PathOf("a.trace"), PathOf("a.trace"));

        // The same difference found in memory, without trace files in between: the command must
        // name it exactly so. The constant has to matter in this battle, because Find gives null
        // for runs that agree.
        var expected = Divergence.Find(BattleTrace.Record(input), BattleTrace.Record(input with { Constants = constants }))!;
        Assert.Equal(1, code);
        Assert.StartsWith(expected.Describe(PathOf("a.trace"), PathOf("b.trace")) + Environment.NewLine + "state hashes at that frame: ", output, StringComparison.Ordinal);
        Assert.Equal(0, same);
        Assert.StartsWith("the same: ", sameOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void A_trace_file_reads_back_as_written()
    {
        var trace = BattleTrace.Record(DivergenceTests.Input());
        BattleTraceFile.Write(trace, PathOf("t.trace"));

        var read = BattleTraceFile.Read(PathOf("t.trace"));

        Assert.Equal(trace.StepCount, read.StepCount);
        Assert.Null(Divergence.Find(trace, read));
        // The finished trace must not leave a file with the .partial ending beside it.
        Assert.False(File.Exists(PathOf("t.trace.partial")));
    }

    /// <summary>
    /// The missing file is simply not created. The junk file appears under both commands because
    /// each reads it as something else, a trace or a battle input, and the message has to say
    /// which.
    /// </summary>
    [Theory]
    [InlineData("twice", "missing.json", "missing.json")]
    [InlineData("compare", "junk.trace", "junk.trace is no battle trace")]
    [InlineData("compare", "cut.trace", "cut.trace is cut short")]
    [InlineData("twice", "junk.trace", "not a battle input")]
    public void A_file_that_cant_be_read_is_a_usage_error_naming_it(string command, string file, string message)
    {
        // Valid gzip around text that is no trace, so the reader gets past decompression and has
        // to refuse the content.
        using (var gzip = new GZipStream(File.Create(PathOf("junk.trace")), CompressionLevel.Fastest))
            gzip.Write("no trace at all"u8);
        // Used twice: as the source of the cut trace and as the valid second file of a compare.
        BattleTraceFile.Write(BattleTrace.Record(DivergenceTests.Input()), PathOf("whole.trace"));
        byte[] whole;
        using (var gzip = new GZipStream(File.OpenRead(PathOf("whole.trace")), CompressionMode.Decompress))
        using (var bytes = new MemoryStream())
        {
            gzip.CopyTo(bytes);
            whole = bytes.ToArray();
        }
        // The cut is made in the decompressed bytes, which are then compressed anew. The gzip
        // stream is therefore complete, and it is the trace inside that ends too soon.
        using (var gzip = new GZipStream(File.Create(PathOf("cut.trace")), CompressionLevel.Fastest))
            gzip.Write(whole.AsSpan(0, whole.Length / 2));
        string[] args = command == "compare" ? [command, PathOf(file), PathOf("whole.trace")] : [command, PathOf(file)];

        var (code, _, error) = Run(args);

        Assert.Equal(BattleCheckCommand.UsageError, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_command_without_its_file_is_a_usage_error()
    {
        // The fixture is a good input, so the missing output option is what fails, and the message
        // must name it.
        var (code, _, error) = Run("trace", DivergenceTests.Fixture);

        Assert.Equal(BattleCheckCommand.UsageError, code);
        Assert.Contains("--out", error, StringComparison.Ordinal);
    }
}
