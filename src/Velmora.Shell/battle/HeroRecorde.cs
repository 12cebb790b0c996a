/// <summary>A hero of a troop's record. Byte form: <see cref="itemType"/>, <see cref="exp_add"/> (two int32).</summary>
public sealed class HeroRecorde
{
    /// <summary>Bytes of the byte form.</summary>
    internal const int ByteSize = 8;

    public int itemType;
    /// <summary>Experience the hero gained; set by the scripts.</summary>
    public int exp_add;

    public HeroRecorde()
    {
    }

    public HeroRecorde(int itemType) => this.itemType = itemType;

    public void MapSerializeBytes(ByteBuffer byteBuffer)
    {
        byteBuffer.WriteInt(itemType);
        byteBuffer.WriteInt(exp_add);
    }

    /// <summary>Writes the byte form into <paramref name="bytes"/> and returns it.</summary>
    public ByteBuffer ToSqlBytes(ByteBuffer bytes)
    {
        MapSerializeBytes(bytes);
        return bytes;
    }

    public void ParseSqlBytes(ByteBuffer bytes) => Read(new BattleRecordReader(bytes));

    internal void Read(BattleRecordReader reader)
    {
        int type = reader.ReadInt();
        int exp = reader.ReadInt();
        (itemType, exp_add) = (type, exp);
    }

    /// <summary>Does nothing: a hero's record does not change in battle.</summary>
    public void SyncHero(HeroUnit hu)
    {
    }

    public HeroRecorde Clone() => new() { itemType = itemType, exp_add = exp_add };
}
