namespace Velmora.DevServer.Protocol;

/// <summary>
/// One row of the protocol table: a message (its id is the first field on the wire) or a struct that
/// messages nest, with its fields in wire order.
/// </summary>
public sealed class ProtocolLayout
{
    private readonly List<ProtocolField> _fields = [];

    internal ProtocolLayout(int id, string name, ProtocolDirection direction)
    {
        Id = id;
        Name = name;
        Direction = direction;
    }

    public int Id { get; }

    public string Name { get; }

    public ProtocolDirection Direction { get; }

    public IReadOnlyList<ProtocolField> Fields => _fields;

    internal void Add(ProtocolField field) => _fields.Add(field);

    public override string ToString() => $"{Name} ({Id})";
}
