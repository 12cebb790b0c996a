/*
 * Checks that a pool hands out its idle elements last in, first out, creates one when none is
 * left, and reports a double release in the log. Element counts its Clear calls, which shows when
 * the pool resets it.
 */
using Res;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class ObjectPoolTests : IDisposable
{
    private const string DoubleRelease = "[Error][Normal]:\tInternal error. Trying to destroy object that is already released to pool.";

    private readonly LogCapture _logs = new();

    public void Dispose() => _logs.Dispose();

    private sealed class Element : IPool
    {
        public int Clears;

        public void Clear() => Clears++;
    }

    [Fact]
    public void Get_reuses_the_last_released_element_and_makes_one_when_none_is_idle()
    {
        var pool = new ObjectPool<Element>();
        var a = pool.Get();
        var b = pool.Get();

        pool.Release(a);
        pool.Release(b);

        Assert.NotSame(a, b);
        Assert.Equal(2, pool.countInactive);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
        // Each element was released once and cleared once, so Get does not clear.
        Assert.Equal((1, 1), (a.Clears, b.Clears));
        Assert.Empty(_logs.Shell);
    }

    [Fact]
    public void Releasing_an_element_twice_in_a_row_logs_and_stores_it_twice()
    {
        var pool = new ObjectPool<Element>();
        var a = pool.Get();

        pool.Release(a);
        // The repeat is logged but still carried out: the element is cleared again and stored
        // twice, so two later Gets return the same object.
        pool.Release(a);

        Assert.Equal([DoubleRelease], _logs.Shell);
        Assert.Equal(2, a.Clears);
        Assert.Same(a, pool.Get());
        Assert.Same(a, pool.Get());
    }

    [Fact]
    public void None_is_not_stored_and_Clear_forgets_the_idle_elements()
    {
        var pool = new ObjectPool<Element>();
        pool.Release(pool.Get());

        // Null is skipped, so the count stays at 1.
        pool.Release(null);
        Assert.Equal(1, pool.countInactive);
        pool.Clear();

        Assert.Equal(0, pool.countInactive);
    }
}
