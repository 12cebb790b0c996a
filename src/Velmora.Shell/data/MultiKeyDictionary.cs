/// <summary>A two-level dictionary: each first key leads to its own dictionary of second keys.</summary>
public sealed class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>> where T1 : notnull where T2 : notnull
{
    /// <summary>The inner dictionary of <paramref name="key1"/>; an absent key gets an empty one, stored and returned.</summary>
    public new Dictionary<T2, T3> this[T1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = [];
                Add(key1, inner);
            }
            return inner;
        }
    }

    /// <summary>Whether <paramref name="key1"/> has an inner dictionary holding <paramref name="key2"/>; creates nothing.</summary>
    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
