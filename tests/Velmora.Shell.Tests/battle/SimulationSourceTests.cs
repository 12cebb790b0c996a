/*
 * Applies SimulationSourceGuard to the battle sources on disk and tests the guard itself on small
 * snippets. The first test reads the files from the repository, so it needs a checkout and not
 * just the built assemblies. The two theories show what the guard must find and what it must let
 * pass; extend them whenever its pattern or its blanking changes.
 */
namespace Velmora.Shell.Tests.battle;

/// <summary>The battle is a pure function of its input: its sources use no wall clock and no unseeded randomness.</summary>
public class SimulationSourceTests
{
    private static string BattleSourceFolder() => Path.Combine(DemoBattle.RepositoryRoot(), "src", "Velmora.Shell", "battle");

    [Fact]
    public void No_battle_source_reads_a_clock_or_an_unseeded_random()
    {
        var files = Directory.GetFiles(BattleSourceFolder(), "*.cs", SearchOption.AllDirectories);
        // Without this, an empty folder would let the test pass with nothing checked.
        Assert.NotEmpty(files);

        // Each use becomes file:line: text, so a failing Assert.Empty shows where to look.
        var uses = files
            .SelectMany(file => SimulationSourceGuard.FindBannedUses(File.ReadAllText(file))
                .Select(use => $"{Path.GetFileName(file)}:{use.Line}: {use.Use}"))
            .ToArray();

        Assert.Empty(uses);
    }

    [Theory]
    [InlineData("var r = new Random(3);", "Random")]
    [InlineData("int n = System.Random.Shared.Next();", "Random")]
    [InlineData("var t = DateTime.Now;", "DateTime.Now")]
    [InlineData("var t = DateTime . UtcNow;", "DateTime . UtcNow")]
    [InlineData("var t = DateTimeOffset.UtcNow;", "DateTimeOffset.UtcNow")]
    [InlineData("int t = Environment.TickCount;", "Environment.TickCount")]
    [InlineData("long t = Environment.TickCount64;", "Environment.TickCount64")]
    [InlineData("var w = Stopwatch.StartNew();", "Stopwatch")]
    [InlineData("string s = $\"at {DateTime.Now:T} \\\"{{x}}\";", "DateTime.Now")]
    public void The_guard_finds_each_banned_use_in_code(string code, string use)
    {
        // The comment line put in front makes 2 the expected line, which shows that blanked
        // comments still count as lines. The list must hold exactly one use.
        Assert.Equal([(2, use)], SimulationSourceGuard.FindBannedUses("// line one\n" + code));
    }

    [Theory]
    [InlineData("// no System.Random here\nint x = 1;")]
    [InlineData("/* DateTime.Now\n would be wrong */ int x = 1;")]
    [InlineData("string s = \"Environment.TickCount\";")]
    [InlineData("string s = @\"say \"\"Random\"\"\";")]
    [InlineData("string s = $\"{x} DateTime.UtcNow\";")]
    [InlineData("int RandomSeed = 1; var moreRandomly = 2;")]
    public void Comments_texts_and_longer_names_are_not_uses(string code)
    {
        // The snippets cover both comment kinds, ordinary and verbatim literals, the text behind
        // an interpolation hole, and names that merely contain Random.
        Assert.Empty(SimulationSourceGuard.FindBannedUses(code));
    }
}
