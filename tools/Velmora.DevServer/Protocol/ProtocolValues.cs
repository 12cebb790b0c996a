namespace Velmora.DevServer.Protocol;

/// <summary>
/// The field values of one message or struct by field name. Values are byte, bool, short, int, long,
/// float, double, string (null for an empty one), <see cref="global::BattleResult"/>, nested
/// <see cref="ProtocolValues"/> and lists of these.
/// </summary>
public sealed class ProtocolValues : Dictionary<string, object?>
{
    public ProtocolValues()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>The value of <paramref name="field"/> as <typeparamref name="T"/> (null for a nullable type); a missing field or another type throws.</summary>
    public T Get<T>(string field)
    {
        if (!TryGetValue(field, out var value))
            throw new KeyNotFoundException($"no field '{field}'");
        if (value is T typed)
            return typed;
        return value is null && default(T) is null
            ? default!
            : throw new InvalidCastException($"field '{field}' holds {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}
