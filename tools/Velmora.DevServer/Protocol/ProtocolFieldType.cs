namespace Velmora.DevServer.Protocol;

/// <summary>The type of one field: a primitive, the battle records, a layout of the table, or a list of one of these.</summary>
public sealed class ProtocolFieldType
{
    private static readonly Dictionary<string, ProtocolFieldKind> s_primitives = new(StringComparer.Ordinal)
    {
        ["byte"] = ProtocolFieldKind.Byte,
        ["bool"] = ProtocolFieldKind.Bool,
        ["short"] = ProtocolFieldKind.Short,
        ["int"] = ProtocolFieldKind.Int,
        ["long"] = ProtocolFieldKind.Long,
        ["float"] = ProtocolFieldKind.Float,
        ["double"] = ProtocolFieldKind.Double,
        ["string"] = ProtocolFieldKind.String,
        [nameof(ProtocolFieldKind.BattleResult)] = ProtocolFieldKind.BattleResult,
    };

    private ProtocolFieldType(ProtocolFieldKind kind, string name, ProtocolLayout? layout = null, ProtocolFieldType? element = null)
    {
        Kind = kind;
        Name = name;
        Layout = layout;
        Element = element;
    }

    public ProtocolFieldKind Kind { get; }

    /// <summary>The type as the table writes it ("int", "MapUnit[]").</summary>
    public string Name { get; }

    /// <summary>The nested layout of a <see cref="ProtocolFieldKind.Struct"/>.</summary>
    public ProtocolLayout? Layout { get; }

    /// <summary>The element type of a <see cref="ProtocolFieldKind.List"/>.</summary>
    public ProtocolFieldType? Element { get; }

    /// <summary>Reads a type name; <paramref name="findLayout"/> gives the table's layout of a name, or null.</summary>
    internal static ProtocolFieldType Parse(string name, Func<string, ProtocolLayout?> findLayout)
    {
        if (name.EndsWith("[]", StringComparison.Ordinal))
            return new ProtocolFieldType(ProtocolFieldKind.List, name, element: Parse(name[..^2], findLayout));
        if (s_primitives.TryGetValue(name, out var kind))
            return new ProtocolFieldType(kind, name);
        if (findLayout(name) is { Direction: ProtocolDirection.Struct } layout)
            return new ProtocolFieldType(ProtocolFieldKind.Struct, name, layout);
        throw new FormatException($"unknown type '{name}' (a primitive, BattleResult, a struct row of the table, or one of these followed by [])");
    }

    public override string ToString() => Name;
}
