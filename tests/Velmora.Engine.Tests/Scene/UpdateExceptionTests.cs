/*
 * Checks that an Update which throws costs only its own call: the exception is logged and the
 * other members still update in creation order. The theory builds numbered members, marks some as
 * throwers, runs the player, then compares TestPlayer.Calls and the exception log with lists
 * worked out from the same input.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class UpdateExceptionTests
{
    private sealed class Member : Component
    {
        public int Id;
        public bool Throws;

        protected internal override void Update()
        {
            if (Throws)
                throw new InvalidOperationException($"member {Id} failed");
            TestPlayer.Calls.Add($"{Id}");
        }
    }

    public static TheoryData<int, int[]> Throwers => new()
    {
        { 5, [] },
        { 5, [0] },
        { 5, [2] },
        { 5, [4] },
        { 5, [1, 2] },
        { 5, [0, 2, 4] },
        { 3, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void A_throwing_update_is_logged_and_the_others_still_run_in_order(int count, int[] throwers)
    {
        using var t = new TestPlayer();
        for (int i = 0; i < count; i++)
        {
            var member = new SceneObject($"m{i}").AddComponent<Member>();
            member.Id = i;
            member.Throws = throwers.Contains(i);
        }

        // Both expected lists appear twice because a thrower must be called again on the second
        // step: with count 5 and throwers [2], the calls are 0,1,3,4,0,1,3,4.
        t.Step(2);

        string[] healthy = [.. Enumerable.Range(0, count).Where(i => !throwers.Contains(i)).Select(i => $"{i}")];
        Assert.Equal([.. healthy, .. healthy], TestPlayer.Calls);
        string[] failures = [.. throwers.Select(i => $"InvalidOperationException: member {i} failed")];
        Assert.Equal([.. failures, .. failures], t.Logs.OfType(LogType.Exception).Select(e => e.Condition));
    }
}
