using System.Diagnostics;

/// <summary>
/// One background thread that looks at every environment's running call a hundred times a second and
/// interrupts the one past its budget. The main thread pays nothing for it but counting its calls.
/// </summary>
internal static class ScriptWatchdog
{
    private const int PollMs = 10;

    private static readonly Lock s_lock = new();
    private static readonly List<LuaBudget> s_budgets = [];
    private static Thread? s_thread;

    public static void Watch(LuaBudget budget)
    {
        if (budget.BudgetTicks == long.MaxValue)
            return;
        lock (s_lock)
        {
            s_budgets.Add(budget);
            if (s_thread is null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "Lua budget watchdog" };
                s_thread.Start();
            }
        }
    }

    public static void Forget(LuaBudget budget)
    {
        lock (s_lock)
            s_budgets.Remove(budget);
    }

    private static void Run()
    {
        while (true)
        {
            Thread.Sleep(PollMs);
            long now = Stopwatch.GetTimestamp();
            lock (s_lock)
            {
                foreach (var budget in s_budgets)
                    budget.Check(now);
            }
        }
    }
}
