namespace Velmora.Engine;

/// <summary>One lifecycle call, as a struct so the frame loop's visits are specialised and allocation-free.</summary>
internal interface IComponentCall
{
    void Invoke(Component component);
}

internal readonly struct FixedUpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.FixedUpdate();
}

internal readonly struct UpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.Update();
}

internal readonly struct LateUpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.LateUpdate();
}
