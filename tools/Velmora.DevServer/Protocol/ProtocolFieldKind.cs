namespace Velmora.DevServer.Protocol;

/// <summary>The kinds of field the protocol table names; numbers are big-endian, strings carry a 16-bit length.</summary>
public enum ProtocolFieldKind
{
    Byte,
    Bool,
    Short,
    Int,
    Long,
    Float,
    Double,
    String,

    /// <summary>Both troops' battle records in their own byte form (attacker's, then defender's).</summary>
    BattleResult,

    /// <summary>A layout of the table, its fields in order.</summary>
    Struct,

    /// <summary>"T[]": a 32-bit count, then that many T.</summary>
    List,
}
