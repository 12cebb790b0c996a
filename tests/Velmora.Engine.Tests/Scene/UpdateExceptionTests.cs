using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public sealed class UpdateExceptionTests
{
    private sealed class Member : Component
    {
        public static readonly List<int> Updated = [];
        public int Id;
        public bool Throws;

        protected internal override void Update()
        {
            if (Throws)
                throw new InvalidOperationException($"member {Id} failed");
            Updated.Add(Id);
        }
    }

    private sealed class ListSink : ILogSink
    {
        public readonly List<string> Lines = [];

        public void Write(LogType type, string? tag, string message) => Lines.Add($"{type}: {message}");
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
        Member.Updated.Clear();
        var sink = new ListSink();
        var saved = EngineLog.Sink;
        EngineLog.Sink = sink;
        try
        {
            using var player = new Player(new HeadlessBackend(), new ManualClock());
            for (int i = 0; i < count; i++)
            {
                var member = new SceneObject($"m{i}").AddComponent<Member>();
                member.Id = i;
                member.Throws = throwers.Contains(i);
            }

            player.Step(1 / 30.0);
            player.Step(1 / 30.0);

            int[] healthy = [.. Enumerable.Range(0, count).Where(i => !throwers.Contains(i))];
            Assert.Equal([.. healthy, .. healthy], Member.Updated);
            string[] failures = [.. throwers.Select(i => $"Exception: InvalidOperationException: member {i} failed")];
            Assert.Equal([.. failures, .. failures], sink.Lines);
        }
        finally
        {
            EngineLog.Sink = saved;
        }
    }
}
