/*
 * Checks that HeldStateTracker turns polled state into press and release reports, including
 * changes that began and ended between two polls. Reports arrive through a callback that is handed
 * the caller's list, so the static lambdas can record them without capturing anything.
 */
namespace Velmora.Engine.Raylib.Tests;

public class HeldStateTrackerTests
{
    private static readonly Action<List<bool>, int, bool> s_record = static (reports, _, pressed) => reports.Add(pressed);

    /// <summary>
    /// In the last row the key was held, let go, pressed and let go again, so three reports must
    /// come out, in that order.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool[]> Cases => new()
    {
        // held before, down now, pressed since last poll -> reports (true = press, false = release)
        { false, false, false, [] },
        { false, true, false, [true] },
        { false, true, true, [true] },
        { false, false, true, [true, false] },        // a tap shorter than one poll
        { true, true, false, [] },
        { true, false, false, [false] },
        { true, true, true, [false, true] },          // let go and pressed again between polls
        { true, false, true, [false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_the_edges_between_two_polls(bool heldBefore, bool down, bool pressedSinceLastPoll, bool[] expected)
    {
        var tracker = new HeldStateTracker(4);
        var reports = new List<bool>();
        // This poll only brings index 2 into the held state; its own press report is cleared below
        // so that it does not count.
        if (heldBefore)
            tracker.Update(2, true, true, reports, s_record);
        reports.Clear();

        tracker.Update(2, down, pressedSinceLastPoll, reports, s_record);

        Assert.Equal(expected, reports);
    }

    [Fact]
    public void Indices_are_tracked_apart()
    {
        var tracker = new HeldStateTracker(4);
        var reports = new List<(int, bool)>();
        Action<List<(int, bool)>, int, bool> record = static (list, index, pressed) => list.Add((index, pressed));

        // Index 1 goes down and stays down while index 3 starts up and goes down later, so each
        // owes exactly one press.
        tracker.Update(1, true, true, reports, record);
        tracker.Update(3, false, false, reports, record);
        tracker.Update(1, true, false, reports, record);
        tracker.Update(3, true, false, reports, record);

        Assert.Equal([(1, true), (3, true)], reports);
    }
}
