/// <summary>A pool that can say which of its objects were not returned, or which it keeps though they are destroyed.</summary>
internal interface IPoolReport
{
    IEnumerable<PoolLeak> Leaks();
}
