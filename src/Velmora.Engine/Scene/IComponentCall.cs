namespace Velmora.Engine;

/// <summary>One lifecycle call, as a struct so the frame loop's visits are specialised and allocation-free.</summary>
internal interface IComponentCall
{
    /// <param name="batch">The component's update batch as it was when the component joined the list.</param>
    void Invoke(Component component, IUpdateBatch? batch);
}

internal readonly struct FixedUpdateCall : IComponentCall
{
    public void Invoke(Component component, IUpdateBatch? batch) => component.FixedUpdate();
}

/// <summary>Calls Update, opening each run of components that share an update batch once; <see cref="Close"/> ends the last run.</summary>
internal struct UpdateCall : IComponentCall
{
    private IUpdateBatch? _open;

    public void Invoke(Component component, IUpdateBatch? batch)
    {
        if (batch != _open)
        {
            Close();
            batch?.Open();
            _open = batch;
        }
        component.Update();
    }

    public void Close()
    {
        var open = _open;
        _open = null;
        open?.Close();
    }
}

internal readonly struct LateUpdateCall : IComponentCall
{
    public void Invoke(Component component, IUpdateBatch? batch) => component.LateUpdate();
}
