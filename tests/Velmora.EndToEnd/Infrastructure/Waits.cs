namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Waits on the test's own thread, which is the game's main thread: the game's frames must not move to another one.</summary>
public static class Waits
{
    /// <summary>Blocks until the task ends; one still running after the time-out throws <see cref="TimeoutException"/>.</summary>
    public static void Within(Task task, TimeSpan timeout) => task.WaitAsync(timeout).GetAwaiter().GetResult();

    /// <summary>The task's result; one still running after the time-out throws <see cref="TimeoutException"/>.</summary>
    public static T Within<T>(Task<T> task, TimeSpan timeout) => task.WaitAsync(timeout).GetAwaiter().GetResult();
}
