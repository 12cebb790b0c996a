namespace Res;

/// <summary>An element of an <see cref="ObjectPool{T}"/>: reset for its next use when it goes back to the pool.</summary>
public interface IPool
{
    void Clear();
}
