/*
 * Checks that work handed to the player's dispatcher from any thread runs on the main thread, and
 * only when a frame drains the queue. The tests post directly, through an await continuation and
 * through the synchronization context, then call Step to drain. The thread that constructs the
 * fixture creates the player and so counts as the main thread; its id is kept for comparison.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Threading;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly TestPlayer _t = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Work_posted_from_other_threads_runs_once_in_order_on_the_main_thread_at_the_next_frame()
    {
        var ran = new List<(int Worker, int Item, int Thread)>();
        var workers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The loop variable is shared by all closures of the loop, and they run only after
                // it ends. Without this copy each would record 100.
                int item = i;
                _t.Player.Dispatcher.Post(() => ran.Add((w, item, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        Eventually.Completes(Task.WhenAll(workers));
        // The workers have finished by now, so an empty list shows that posting alone runs
        // nothing.
        Assert.Empty(ran);

        _t.Step();
        // The second step would push the count above 200 if drained work stayed in the queue.
        _t.Step();

        Assert.Equal(200, ran.Count);
        Assert.All(ran, r => Assert.Equal(_mainThread, r.Thread));
        // Order is promised only within one worker; items from the two may interleave freely.
        for (int w = 0; w < 2; w++)
            Assert.Equal(Enumerable.Range(0, 100), ran.Where(r => r.Worker == w).Select(r => r.Item));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame_and_a_failure_does_not_stop_the_rest()
    {
        var ran = new List<string>();
        var dispatcher = _t.Player.Dispatcher;
        dispatcher.Post(() =>
        {
            ran.Add("first");
            // Posted during the drain, so it must wait for the second step; otherwise work that
            // keeps posting itself could hold up a frame for ever.
            dispatcher.Post(() => ran.Add("posted meanwhile"));
        });
        dispatcher.Post(() => throw new InvalidOperationException("posted fault"));
        dispatcher.Post(() => ran.Add("after the fault"));

        _t.Step();
        Assert.Equal(["first", "after the fault"], ran);
        Assert.Single(_t.Logs.OfType(LogType.Exception), e => e.Condition == "InvalidOperationException: posted fault");

        _t.Step();
        Assert.Equal(["first", "after the fault", "posted meanwhile"], ran);
    }

    [Fact]
    public void An_await_continuation_comes_back_on_the_main_thread_when_a_frame_drains()
    {
        int? continuedOn = null;
        var task = AwaitWorker();

        // The continuation is queued from another thread at an unknown moment, so the test waits
        // until it is pending. It cannot run before the step, which is why the task is still
        // incomplete.
        Eventually.Holds(() => _t.Player.Dispatcher.Pending > 0);
        Assert.False(task.IsCompleted);

        _t.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(_mainThread, continuedOn);

        async Task AwaitWorker()
        {
            await Task.Run(() => { });
            continuedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void A_synchronous_send_runs_inline_on_the_main_thread_and_is_refused_from_others()
    {
        var context = new MainThreadSynchronizationContext(_t.Player.Dispatcher, _t.Player);
        bool ran = false;

        context.Send(_ => ran = true, null);
        var fromWorker = Task.Run(() => context.Send(_ => { }, null));
        Eventually.Completes(fromWorker);

        Assert.True(ran);
        // The task wraps the refusal in an AggregateException, hence InnerException.
        Assert.IsType<NotSupportedException>(fromWorker.Exception?.InnerException);
    }

    [Fact]
    public void Disposing_the_player_gives_the_thread_its_previous_context_back()
    {
        // The fixture's player has installed its own context, so it goes first to expose the
        // thread's earlier one. The fixture's Dispose will call this again after the test.
        _t.Dispose();
        var before = SynchronizationContext.Current;

        using (new Player(new HeadlessBackend(), new ManualClock()))
            Assert.NotSame(before, SynchronizationContext.Current);

        Assert.Same(before, SynchronizationContext.Current);
    }
}
