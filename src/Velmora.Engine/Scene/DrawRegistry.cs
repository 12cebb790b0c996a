namespace Velmora.Engine;

/// <summary>Live cameras, renderers and canvases, each kind in the order it went live.</summary>
internal sealed class DrawRegistry
{
    // a component is of one kind only, so the three lists share its draw slot
    private const int Slot = 3;

    public BehaviourList Cameras { get; } = new(Slot);

    public BehaviourList Renderers { get; } = new(Slot);

    public BehaviourList Canvases { get; } = new(Slot);

    public void Add(Component component) => ListOf(component).Add(component);

    public void Remove(Component component) => ListOf(component).Remove(component);

    private BehaviourList ListOf(Component component) => component switch
    {
        Camera => Cameras,
        Renderer => Renderers,
        _ => Canvases,
    };
}
