/// <summary>
/// A soldier or trap type of a troop's record. Byte form: <see cref="type"/>, <see cref="num"/>,
/// <see cref="num_left"/>, <see cref="num_heal"/> (four int32).
/// </summary>
public class SoldierRecode
{
    /// <summary>Bytes of the byte form.</summary>
    internal const int ByteSize = 16;

    public int type;
    /// <summary>Count that entered the battle.</summary>
    public int num;
    /// <summary>Count left after the battle; 0 until the battle fills it.</summary>
    public int num_left;
    /// <summary>Count that can be healed.</summary>
    public int num_heal;

    public SoldierRecode()
    {
    }

    public SoldierRecode(int type, int num)
    {
        this.type = type;
        this.num = num;
    }

    /// <summary>Adds survivors of the type to <see cref="num_left"/>.</summary>
    public void SyncSoldier(int soldierCount) => num_left += soldierCount;

    public void MapSerializeBytes(ByteBuffer byteBuffer)
    {
        byteBuffer.WriteInt(type);
        byteBuffer.WriteInt(num);
        byteBuffer.WriteInt(num_left);
        byteBuffer.WriteInt(num_heal);
    }

    /// <summary>Writes the byte form into <paramref name="bytes"/> and returns it.</summary>
    public virtual ByteBuffer ToSqlBytes(ByteBuffer bytes)
    {
        MapSerializeBytes(bytes);
        return bytes;
    }

    public virtual void ParseSqlBytes(ByteBuffer bytes) => Read(new BattleRecordReader(bytes));

    internal void Read(BattleRecordReader reader)
    {
        int readType = reader.ReadInt();
        int readNum = reader.ReadInt();
        int readLeft = reader.ReadInt();
        int readHeal = reader.ReadInt();
        (type, num, num_left, num_heal) = (readType, readNum, readLeft, readHeal);
    }

    public virtual SoldierRecode Clone() => new(type, num) { num_left = num_left, num_heal = num_heal };
}
