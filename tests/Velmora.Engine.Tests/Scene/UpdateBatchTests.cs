using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

/// <summary>A run of neighbouring updates that share a batch opens it once; the order of updates never changes.</summary>
public sealed class UpdateBatchTests
{
    private sealed class Batch(string name) : IUpdateBatch
    {
        public void Open() => TestPlayer.Calls.Add($"open {name}");

        public void Close() => TestPlayer.Calls.Add($"close {name}");
    }

    private sealed class Member : Component
    {
        public bool Throws;

        public void Join(IUpdateBatch? batch) => UpdateBatch = batch;

        protected internal override void Update()
        {
            TestPlayer.Calls.Add(SceneObject.Name);
            if (Throws)
                throw new InvalidOperationException($"{SceneObject.Name} failed");
        }
    }

    public static TheoryData<string, string> Runs => new()
    {
        // each letter a member: a and b in batch A, c in batch B, '-' in none; '!' after a letter makes it throw
        { "aa", "open A,a1,a2,close A" },
        { "a-a", "open A,a1,close A,-2,open A,a3,close A" },
        { "aab", "open A,a1,a2,close A,open B,b3,close B" },
        { "-aa-", "-1,open A,a2,a3,close A,-4" },
        { "a!aa", "open A,a1,a2,a3,close A" },
        { "aa!", "open A,a1,a2,close A" },
        { "--", "-1,-2" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_batch_is_open_over_its_run_only_and_closed_after_a_throw(string members, string expected)
    {
        using var test = new TestPlayer();
        var batches = new Dictionary<char, IUpdateBatch> { ['a'] = new Batch("A"), ['b'] = new Batch("B") };
        int index = 0;
        for (int i = 0; i < members.Length; i++)
        {
            char kind = members[i];
            if (kind == '!')
                continue;
            var member = new SceneObject($"{kind}{++index}").AddComponent<Member>();
            member.Join(batches.GetValueOrDefault(kind));
            member.Throws = i + 1 < members.Length && members[i + 1] == '!';
        }
        test.Frame();
        TestPlayer.Calls.Clear();

        test.Frame();

        Assert.Equal(expected.Split(','), TestPlayer.Calls);
    }
}
