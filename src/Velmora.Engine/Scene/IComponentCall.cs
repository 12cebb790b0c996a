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

/// <summary>Calls Update, opening each run of components that share an update batch once; <see cref="Close"/> ends the last run.</summary>
internal struct UpdateCall : IComponentCall
{
    private IUpdateBatch? _open;

    public void Invoke(Component component)
    {
        var batch = component.UpdateBatch;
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
    public void Invoke(Component component) => component.LateUpdate();
}
