using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// Ordered list of components visited once per frame. Removal leaves a hole that is squeezed out before
/// the next visit (so removing many is linear); additions during a visit wait for the next one.
/// Allocates only to grow.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Component?[] _items = new Component?[64];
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
        component.ListSlots[slot] = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        int index = component.ListSlots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        component.ListSlots[slot] = -1;
        _holes++;
    }

    /// <summary>Calls <typeparamref name="TCall"/> on every member; a struct call is specialised by the JIT, so there is no delegate cost.</summary>
    public void Visit<TCall>(TCall call) where TCall : struct, IComponentCall => Visit(ref call);

    /// <summary>The same, with a call that keeps state across members; the caller sees it afterwards.</summary>
    public void Visit<TCall>(ref TCall call) where TCall : struct, IComponentCall
    {
        if (_visiting == 0 && _holes > 0)
            Compact();
        _visiting++;
        try
        {
            int end = _count;
            int resumeAt = 0;
            while (resumeAt < end)
            {
                // One protected region per run rather than per call keeps the loop counter in a register;
                // after a throw the visit resumes behind the member that threw.
                int calling = 0;
                try
                {
                    for (int i = resumeAt; i < end; i++)
                    {
                        // read through the field: an addition during the call may have moved the items to a bigger array
                        var component = _items[i];
                        if (component is null)
                            continue;
                        calling = i;
                        call.Invoke(component);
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
            _items[write++] = component;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
