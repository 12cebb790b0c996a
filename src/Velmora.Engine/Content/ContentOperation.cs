namespace Velmora.Engine;

/// <summary>An operation of the content layer that completes when it is told to.</summary>
internal sealed class ContentOperation : AsyncOperation
{
    public void Finish() => Complete();
}
