/*
 * Checks the battle's state hash from several sides: against a recorded value, between two equal
 * battles and after edits of single fields. The tests start from the demo battle, whose tables are
 * loaded when xUnit builds the class for a test case and released in Dispose. A hash can't tell
 * which field moved, so the later tests also use BattleStateLayout.Capture, which fills a ulong
 * row; one index then gives a field's place in the row, its name and its formatted value.
 */
using System.Globalization;

namespace Velmora.Shell.Tests.battle;

/// <summary>
/// The per-frame state hash: one fixed number for one state, on every run and build; a change of any field
/// it covers changes it; computing it changes nothing and allocates nothing.
/// </summary>
public sealed class StateHashTests : IDisposable
{
    private readonly BattleTables _tables = BattleTables.UseDemo();

    public void Dispose() => _tables.Dispose();

    private static string FinalHashFixture =>
        Path.Combine(DemoBattle.RepositoryRoot(), "tests", "Velmora.Shell.Tests", "battle", "Fixtures", "demo-battle-final-hash.txt");

    private static Battle StartedDemo()
    {
        var battle = DemoBattle.Create();
        battle.StartSimulate();
        return battle;
    }

    [Fact]
    public void The_full_battles_final_hash_is_the_one_recorded_in_the_fixture()
    {
        var battle = StartedDemo();
        DemoBattle.RunToEnd(battle);

        Assert.Equal(File.ReadAllText(FinalHashFixture).Trim(), battle.GetStateHashText());
    }

    [Fact]
    public void Hashing_every_frame_leaves_the_battle_as_it_was()
    {
        byte[] expected = File.ReadAllBytes(Path.Combine(DemoBattle.RepositoryRoot(), "tests", "Velmora.Shell.Tests", "battle", "Fixtures", "demo-battle-result.bin"));
        var battle = StartedDemo();
        var hashes = new HashSet<ulong>();
        while (!battle.IsBattleFinish())
        {
            // Hashing comes before each update, so the set receives one entry per update and the
            // finished state is left out. Two equal hashes would merge and make the final count
            // too small.
            hashes.Add(battle.GetStateHash());
            battle.Update();
        }
        var buffer = new ByteBuffer();
        battle.result.ToSqlBytes(buffer);

        // Only the bytes up to WriteIndex are result data, so the rest of the buffer's array is
        // cut off before comparing.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(buffer.GetOriginalBytes()[..buffer.WriteIndex]));
        // every frame is a state of its own: the frame number is part of it
        Assert.Equal(Battle.MaxFrame / battle.simulateSpeed, hashes.Count);
    }

    [Fact]
    public void Two_battles_in_the_same_state_hash_alike_and_hashing_allocates_nothing()
    {
        var first = StartedDemo();
        var second = StartedDemo();
        for (int i = 0; i < 300; i++)
        {
            first.Update();
            second.Update();
        }
        // This unmeasured call takes any one-time allocation of a first use, which would otherwise
        // be counted below. The text form is also left until after the measurement, since it
        // builds a string.
        first.GetStateHash();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ulong hash = first.GetStateHash();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(hash, second.GetStateHash());
        Assert.Equal(0, allocated);
        Assert.Matches("^[0-9a-f]{16}$", first.GetStateHashText());
    }

    /// <summary>
    /// Each key must equal the FieldName of the first field its action alters, and the action must
    /// really alter it in the state after 40 updates: setting state to 3 needs another state
    /// before, negating pos.z needs a value other than zero, and emptying a slot needs a group in
    /// it. Adding 1 to the bits of hp gives the next double, the smallest step upwards.
    /// </summary>
    public static TheoryData<string, Action<Battle>> Changes => new()
    {
        { "frameCount", b => b.frameCount++ },
        { "state", b => b.state = 3 },
        { "bt1.morale", b => b.bt1.morale += 1e-9 },
        { "bt2.morale", b => b.bt2.morale -= 1 },
        { "bt1.groups[0].state", b => b.bt1.groups[0]!.state = 4 },
        { "bt1.groups[3].pos.x", b => b.bt1.groups[3]!.pos.x += 0.001f },
        { "bt2.groups[7].pos.y", b => b.bt2.groups[7]!.pos.y = 1 },
        { "bt2.groups[15].pos.z", b => b.bt2.groups[15]!.pos.z = -b.bt2.groups[15]!.pos.z },
        { "bt2.groups[16].soldier_num", b => b.bt2.groups[16]!.soldier_num++ },
        { "bt2.groups[22].hp", b => b.bt2.groups[22]!.hp = BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(b.bt2.groups[22]!.hp) + 1) },
        { "bt1.groups[5].present", b => b.bt1.groups[5] = null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_one_covered_field_changes_the_hash_and_that_field_alone(string field, Action<Battle> change)
    {
        var battle = StartedDemo();
        for (int i = 0; i < 40; i++)
            battle.Update();
        var before = new ulong[BattleStateLayout.FieldCount];
        BattleStateLayout.Capture(battle, before);
        ulong hash = battle.GetStateHash();

        change(battle);
        var after = new ulong[BattleStateLayout.FieldCount];
        BattleStateLayout.Capture(battle, after);

        Assert.NotEqual(hash, battle.GetStateHash());
        // Indexes are walked in ascending order, so changed[0] is the lowest altered field.
        var changed = Enumerable.Range(0, BattleStateLayout.FieldCount).Where(i => before[i] != after[i]).Select(BattleStateLayout.FieldName).ToList();
        // an emptied slot loses its whole group: every field of that slot changes, its presence first
        Assert.Equal(field, changed[0]);
        if (!field.EndsWith(".present", StringComparison.Ordinal))
            Assert.Single(changed);
    }

    [Fact]
    public void Fields_have_names_and_read_back_as_the_numbers_the_battle_holds()
    {
        var battle = StartedDemo();
        DemoBattle.RunToEnd(battle);
        var row = new ulong[BattleStateLayout.FieldCount];
        BattleStateLayout.Capture(battle, row);
        var group = battle.bt2.groups[5]!;
        // The type matters to the text: a float 0.1 prints as 0.1, but widened to double as
        // 0.10000000149011612. FormatValue therefore has to treat pos.z as a float and hp as a
        // double.
        var expected = new Dictionary<string, string>
        {
            ["frameCount"] = battle.frameCount.ToString(CultureInfo.InvariantCulture),
            ["bt1.morale"] = battle.bt1.morale.ToString("R", CultureInfo.InvariantCulture),
            ["bt2.groups[5].state"] = group.state.ToString(CultureInfo.InvariantCulture),
            ["bt2.groups[5].pos.z"] = group.pos.z.ToString("R", CultureInfo.InvariantCulture),
            ["bt2.groups[5].soldier_num"] = group.soldier_num.ToString(CultureInfo.InvariantCulture),
            ["bt2.groups[5].hp"] = group.hp.ToString("R", CultureInfo.InvariantCulture),
        };

        // Maps each name to its index; ToDictionary throws on a repeated name, so this line
        // already demands unique names.
        var names = Enumerable.Range(0, BattleStateLayout.FieldCount).ToDictionary(BattleStateLayout.FieldName);

        Assert.Equal(BattleStateLayout.FieldCount, names.Count);
        foreach (var (name, value) in expected)
            Assert.Equal(value, BattleStateLayout.FormatValue(names[name], row[names[name]]));
    }
}
