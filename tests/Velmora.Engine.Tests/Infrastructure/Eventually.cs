namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>Waits, with a generous bound, for work on other threads; the bound only keeps a broken test from hanging.</summary>
public static class Eventually
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    public static void Holds(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, s_patience), "the condition did not come true in time");

    public static void Completes(Task task) => Holds(() => task.IsCompleted);
}
