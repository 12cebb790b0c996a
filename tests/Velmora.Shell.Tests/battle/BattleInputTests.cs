/*
 * Checks that a battle captured before its start can be written as JSON, read back, rebuilt and
 * replayed, that bad input is refused with a reason, and that starting battles are recorded to a
 * folder. Bytes and Read convert between an input and its written form, and Run plays a battle to
 * its end for the result and hash to compare. An input carries its own tables, in force only while
 * the scope from UseData is open, so battles are created and run inside it. The recorder tests set
 * the static BattleRecorder.Folder and must put it back to null.
 */
using System.Text;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.battle;

/// <summary>
/// A battle's recorded input holds all its outcome depends on: written, read back and replayed without the
/// game's tables it is the same battle, to the byte and the hash.
/// </summary>
public sealed class BattleInputTests
{
    private static byte[] Bytes(BattleInput input)
    {
        using var stream = new MemoryStream();
        input.Write(stream);
        return stream.ToArray();
    }

    private static BattleInput Read(string json) => BattleInput.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// Needs a battle not yet started; the hash is read after the last update, so it covers the end
    /// state.
    /// </summary>
    private static (byte[] Result, string Hash) Run(Battle battle)
    {
        battle.StartSimulate();
        byte[] result = DemoBattle.RunToEnd(battle);
        return (result, battle.GetStateHashText());
    }

    [Fact]
    public void A_recorded_demo_battle_replays_to_the_same_result_and_hash_on_tables_of_its_own()
    {
        // Declared outside the scope so that they outlive the demo tables, which are gone before
        // the replay begins.
        BattleInput input;
        (byte[] Result, string Hash) played;
        using (BattleTables.UseDemo())
        {
            var battle = DemoBattle.Create();
            input = BattleInput.Capture(battle);
            played = Run(battle);
        }
        var read = BattleInput.Read(new MemoryStream(Bytes(input)));

        // the game's own tables are not there: everything comes from the input
        using (new BattleDataScope(_ => null, _ => 0f, _ => 0))
        using (read.UseData())
        {
            var replayed = Run(read.CreateBattle());

            Assert.Equal(Convert.ToHexString(played.Result), Convert.ToHexString(replayed.Result));
            Assert.Equal(played.Hash, replayed.Hash);
        }
    }

    [Fact]
    public void Every_value_the_scripts_set_before_the_start_comes_back_in_the_replayed_battle()
    {
        using var tables = BattleTables.UseDemo();
        var battle = DemoBattle.Create();
        battle.FightType = 2;
        battle.simulateSpeed = 3;
        battle.bt1.morale = 12.5;
        var group = battle.bt1.groups[4]!;
        group.pos.Set(1.5f, 0.25f, -3f);
        group.attackCD = 7;
        // Slot 0 has a hero because DemoBattle adds one to each field slot divisible by 3; slot 4,
        // changed above, has none.
        var hero = battle.bt1.groups[0]!.battleUnits.OfType<HeroUnit>().First();
        hero.stage = 9;
        hero.cdCount = 33;
        ((CountedUnit)battle.bt2.groups[1]!.battleUnits[0]).simu_count = 10.75;
        // Captured after the last change and before any start, since Capture throws once the
        // battle has started.
        byte[] captured = Bytes(BattleInput.Capture(battle));

        using (BattleInput.Read(new MemoryStream(captured)).UseData())
        {
            var replayed = BattleInput.Read(new MemoryStream(captured)).CreateBattle();

            // Capturing the rebuilt battle again compares all that the format holds. A value that
            // Capture left out would be missing from both texts, so the two asserts below look at
            // the battle itself.
            Assert.Equal(Encoding.UTF8.GetString(captured), Encoding.UTF8.GetString(Bytes(BattleInput.Capture(replayed))));
            Assert.Equal(9, replayed.bt1.groups[0]!.battleUnits.OfType<HeroUnit>().First().stage);
            Assert.Equal(-3f, replayed.bt1.groups[4]!.pos.z);
        }
    }

    [Fact]
    public void A_battle_that_started_has_no_input_to_take()
    {
        using var tables = BattleTables.UseDemo();
        var battle = DemoBattle.Create();
        battle.StartSimulate();

        Assert.Throws<InvalidOperationException>(() => BattleInput.Capture(battle));
    }

    /// <summary>
    /// Each row pairs the text with a part of the expected message. The third is well-formed JSON
    /// refused for its format number alone, the fourth lacks the attacker.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "not a battle input" },
        { "null", "holds null" },
        { """{"format":2,"attacker":{},"defender":{}}""", "format 2" },
        { """{"format":1,"defender":{}}""", "not a battle input" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_file_that_is_no_input_of_this_form_is_refused_saying_why(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Read(json));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A troop has 23 slots, 0 to 22, so 23 is the first number past the end and -1 the last before
    /// the start.
    /// </summary>
    [Theory]
    [InlineData("""{"slot":23,"groupType":1}""", "slot 23")]
    [InlineData("""{"slot":-1,"groupType":1}""", "slot -1")]
    [InlineData("""{"slot":0,"groupType":1,"pos":[1,2]}""", "2 numbers")]
    [InlineData("""{"slot":0,"groupType":1,"units":[{"kind":"dragon","unitType":110101,"count":1}]}""", "\"dragon\"")]
    public void An_input_whose_troop_cannot_be_built_fails_naming_the_fault(string group, string reason)
    {
        // Reading succeeds here: the form is right, and the fault shows only when CreateBattle
        // builds the troop.
        var input = Read("""{"format":1,"attacker":{"groups":[""" + group + """]},"defender":{}}""");

        using (input.UseData())
        {
            var error = Assert.Throws<InvalidDataException>(input.CreateBattle);

            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_recorder_writes_each_starting_battle_and_keeps_the_newest_files()
    {
        using var tables = BattleTables.UseDemo();
        using var folder = new Scratch();
        try
        {
            BattleRecorder.Folder = folder.Path;
            // With the demo battle below, KeptFiles + 4 battles start, so the four oldest files
            // have to go.
            for (int i = 0; i < BattleRecorder.KeptFiles + 3; i++)
                Small().StartSimulate();
            var battle = DemoBattle.Create();
            battle.StartSimulate();

            // Relies on file names whose ordinal order is the order of recording, which makes the
            // last one the demo battle's.
            var files = Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(BattleRecorder.KeptFiles, files.Length);
            // Closed at the end of the try block, before the folder is deleted; Windows refuses to
            // delete an open file.
            using var newest = File.OpenRead(files[^1]);
            // The battle above has started and can't be captured, so a fresh one stands in; this
            // works because Create builds the same battle each time.
            Assert.Equal(Encoding.UTF8.GetString(Bytes(BattleInput.Capture(DemoBattle.Create()))), Encoding.UTF8.GetString(Bytes(BattleInput.Read(newest))));
        }
        finally
        {
            // Runs before the scratch folder is disposed, so the recorder lets go of the folder
            // before it is deleted.
            BattleRecorder.Folder = null;
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_a_warning_and_the_battle_goes_on()
    {
        using var tables = BattleTables.UseDemo();
        using var folder = new Scratch();
        using var log = new LogCapture();
        // A file stands where the folder should be, so nothing can be written inside it.
        string blocked = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(blocked, "");
        try
        {
            BattleRecorder.Folder = blocked;
            var battle = Small();
            battle.StartSimulate();
            battle.Update();

            // One update advances two frames, so 2 shows that the battle ran on after the failed
            // recording.
            Assert.Equal(2, battle.frameCount);
            Assert.Contains(log.All, l => l.Type == Velmora.Engine.LogType.Warning && l.Message.Contains("couldn't be recorded in " + blocked, StringComparison.Ordinal));
        }
        finally
        {
            BattleRecorder.Folder = null;
        }
    }

    [Fact]
    public void Without_a_folder_nothing_is_recorded()
    {
        BattleRecorder.Folder = null;

        Assert.Null(Battle.Starting);
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("velmora-battles-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// One group of 10 soldiers against an empty troop, cheap enough to start many times. The
    /// soldier id comes from the demo tables, so those must be in use.
    /// </summary>
    private static Battle Small()
    {
        var attacker = new BattleTroop();
        var group = new BattleGroup(1);
        group.AddBattleUnit(new SoldierUnit(110101, 10));
        attacker.SetGroup(group, 0);
        return new Battle(attacker, new BattleTroop());
    }
}
