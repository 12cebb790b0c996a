namespace Velmora.Testing;

/// <summary>Waits for work on other threads; the bound only keeps a broken test from hanging.</summary>
internal static class Wait
{
    public static void Until(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)))
            Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>Gives other threads a moment to do what they should not, then checks that they did not.</summary>
    public static void Settle() => Thread.Sleep(150);
}
