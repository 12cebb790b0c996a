using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// Ordered list of components visited once per frame. Removal leaves a hole that is squeezed out before
/// the next visit (so removing many is linear); additions during a visit wait for the next one.
/// Members' update batches are kept beside them (from the first member that has one), so a visit touches a
/// component only to call it. Allocates only to grow.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Component?[] _items = new Component?[64];
    // parallel to the items; none while no member has a batch
    private IUpdateBatch?[]? _batches;
    // items in use, holes included
    private int _count;
    private int _holes;
    private int _visiting;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        Debug.Assert(component.ListSlots[slot] < 0);
        if (_count == _items.Length && _holes > 0 && _visiting == 0)
            Compact();
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        if (component.UpdateBatch is not null || _batches is not null)
        {
            if (_batches is null || _batches.Length < _items.Length)
                Array.Resize(ref _batches, _items.Length);
            _batches[_count] = component.UpdateBatch;
        }
        component.ListSlots[slot] = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        int index = component.ListSlots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        if (_batches is not null)
            _batches[index] = null;
        component.ListSlots[slot] = -1;
        _holes++;
    }

    /// <summary>
    /// Calls <typeparamref name="TCall"/> on every member; a struct call is specialised by the JIT, so there is
    /// no delegate cost. Returns the call as the last member left it (a call may keep state across members).
    /// </summary>
    public TCall Visit<TCall>(TCall call) where TCall : struct, IComponentCall
    {
        if (_visiting == 0 && _holes > 0)
            Compact();
        _visiting++;
        try
        {
            int end = _count;
            // taken once: members added during the visit, which may grow it, wait for the next one
            var batches = _batches;
            int resumeAt = 0;
            while (resumeAt < end)
            {
                // One protected region per run rather than per call keeps the loop counter in a register;
                // after a throw the visit resumes behind the member that threw.
                int calling = 0;
                try
                {
                    if (batches is null)
                    {
                        // no member has a batch: the common loop, with nothing but the call in it
                        for (int i = resumeAt; i < end; i++)
                        {
                            // read through the field: an addition during the call may have moved the items to a bigger array
                            var component = _items[i];
                            if (component is null)
                                continue;
                            calling = i;
                            call.Invoke(component, null);
                        }
                    }
                    else
                    {
                        for (int i = resumeAt; i < end; i++)
                        {
                            var component = _items[i];
                            if (component is null)
                                continue;
                            calling = i;
                            call.Invoke(component, batches[i]);
                        }
                    }
                    break;
                }
                catch (Exception ex)
                {
                    resumeAt = calling + 1;
                    EngineLog.LogException(ex);
                }
            }
        }
        finally
        {
            _visiting--;
        }
        return call;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var component = _items[read];
            if (component is null)
                continue;
            component.ListSlots[slot] = write;
            if (_batches is not null)
                _batches[write] = _batches[read];
            _items[write++] = component;
        }
        Array.Clear(_items, write, _count - write);
        if (_batches is not null)
            Array.Clear(_batches, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
