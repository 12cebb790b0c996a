/// <summary>
/// One side's record: its heroes, its soldier and trap types with their counts, its wall and morale, and for a
/// joint force the records of the players taking part (<see cref="otherTroopRecords"/>).
/// </summary>
public partial class TroopRecode
{
    public const string ParseErrorMessage = "TroopRecode 可能缺少必要属性";

    /// <summary>Bytes of a record with no heroes, soldiers, other troops or texts.</summary>
    internal const int MinByteSize = 4 + 4 + 1 + 8 + 8 + 8 + 4 + 4 + 4 + 4 + 4 + 2 + 2 + 4;

    // a joint force nests its players' records one level deep; far deeper nesting is a broken record
    private const int MaxNesting = 8;

    public List<HeroRecorde> heros = [];
    public List<SoldierRecode> soldiers = [];
    /// <summary>The side is the defender and has a wall.</summary>
    public bool hasWall;
    /// <summary>Wall hit points; after the battle, what is left of them.</summary>
    public long wallHP;
    /// <summary>Wall hit points when the record was made.</summary>
    public long totalWallHP;
    /// <summary>Morale at the end of the battle.</summary>
    public double morale;
    public float npcLoseHPRatio;
    public int npcAtk;
    public float npcTech;
    public int playerEXP;
    /// <summary>The records of the players that make up a joint force; null for a single player.</summary>
    public List<TroopRecode>? otherTroopRecords;
    public string? playerPK;
    public string? playerName;
    public int killSoldierNum;

    public void MapSerializeBytes(ByteBuffer byteBuffer)
    {
        byteBuffer.WriteInt(heros.Count);
        foreach (var hero in heros)
            hero.MapSerializeBytes(byteBuffer);
        byteBuffer.WriteInt(soldiers.Count);
        foreach (var soldier in soldiers)
            soldier.MapSerializeBytes(byteBuffer);
        byteBuffer.WriteBoolean(hasWall);
        byteBuffer.WriteLong(wallHP);
        byteBuffer.WriteLong(totalWallHP);
        byteBuffer.WriteDouble(morale);
        byteBuffer.WriteFloat(npcLoseHPRatio);
        byteBuffer.WriteInt(npcAtk);
        byteBuffer.WriteFloat(npcTech);
        byteBuffer.WriteInt(playerEXP);
        byteBuffer.WriteInt(otherTroopRecords?.Count ?? 0);
        if (otherTroopRecords is not null)
        {
            foreach (var other in otherTroopRecords)
                other.MapSerializeBytes(byteBuffer);
        }
        byteBuffer.WriteStringWithLength(playerPK);
        byteBuffer.WriteStringWithLength(playerName);
        byteBuffer.WriteInt(killSoldierNum);
    }

    /// <summary>Writes the byte form into <paramref name="bytes"/> and returns it.</summary>
    public virtual ByteBuffer ToSqlBytes(ByteBuffer bytes)
    {
        MapSerializeBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Reads the byte form: heroes and soldiers are appended to the lists, the other fields replaced (the
    /// other-troop list only when the record has some). A cut or inconsistent form fails with
    /// <see cref="ParseErrorMessage"/>, leaving this record and the buffer's read position as they were.
    /// </summary>
    public virtual void ParseSqlBytes(ByteBuffer bytes)
    {
        int start = bytes.ReadIndex;
        try
        {
            CopyParsed(Read(new BattleRecordReader(bytes), 0));
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            bytes.ReadIndex = start;
            throw new InvalidDataException(ParseErrorMessage, e);
        }
    }

    // the reader's own checks, and the buffer's should a read still pass its storage
    internal static bool IsParseFailure(Exception e) => e is InvalidDataException or IndexOutOfRangeException or ArgumentException;

    /// <summary>Reads one record into a fresh object, so a failure leaves nothing half-filled.</summary>
    internal static TroopRecode Read(BattleRecordReader reader, int nesting)
    {
        if (nesting > MaxNesting)
            throw new InvalidDataException($"other-troop records nested deeper than {MaxNesting}");
        var record = new TroopRecode();
        int heroCount = reader.ReadCount("hero", HeroRecorde.ByteSize);
        for (int i = 0; i < heroCount; i++)
        {
            var hero = new HeroRecorde();
            hero.Read(reader);
            record.heros.Add(hero);
        }
        int soldierCount = reader.ReadCount("soldier", SoldierRecode.ByteSize);
        for (int i = 0; i < soldierCount; i++)
        {
            var soldier = new SoldierRecode();
            soldier.Read(reader);
            record.soldiers.Add(soldier);
        }
        record.hasWall = reader.ReadBoolean();
        record.wallHP = reader.ReadLong();
        record.totalWallHP = reader.ReadLong();
        record.morale = reader.ReadDouble();
        record.npcLoseHPRatio = reader.ReadFloat();
        record.npcAtk = reader.ReadInt();
        record.npcTech = reader.ReadFloat();
        record.playerEXP = reader.ReadInt();
        int otherCount = reader.ReadCount("other-troop", MinByteSize);
        if (otherCount > 0)
        {
            record.otherTroopRecords = new List<TroopRecode>(otherCount);
            for (int i = 0; i < otherCount; i++)
                record.otherTroopRecords.Add(Read(reader, nesting + 1));
        }
        record.playerPK = reader.ReadStringWithLength();
        record.playerName = reader.ReadStringWithLength();
        record.killSoldierNum = reader.ReadInt();
        return record;
    }

    /// <summary>Takes a parsed record's content: heroes and soldiers appended, other troops only when it has some.</summary>
    internal void CopyParsed(TroopRecode parsed)
    {
        heros.AddRange(parsed.heros);
        soldiers.AddRange(parsed.soldiers);
        CopyScalars(parsed, this);
        if (parsed.otherTroopRecords is not null)
            otherTroopRecords = parsed.otherTroopRecords;
    }

    /// <summary>A deep copy: new lists of cloned heroes, soldiers and other troops.</summary>
    public TroopRecode Clone()
    {
        var clone = new TroopRecode
        {
            heros = heros.ConvertAll(static hero => hero.Clone()),
            soldiers = soldiers.ConvertAll(static soldier => soldier.Clone()),
            otherTroopRecords = otherTroopRecords?.ConvertAll(static other => other.Clone()),
        };
        CopyScalars(this, clone);
        return clone;
    }

    private static void CopyScalars(TroopRecode from, TroopRecode to)
    {
        to.hasWall = from.hasWall;
        to.wallHP = from.wallHP;
        to.totalWallHP = from.totalWallHP;
        to.morale = from.morale;
        to.npcLoseHPRatio = from.npcLoseHPRatio;
        to.npcAtk = from.npcAtk;
        to.npcTech = from.npcTech;
        to.playerEXP = from.playerEXP;
        to.playerPK = from.playerPK;
        to.playerName = from.playerName;
        to.killSoldierNum = from.killSoldierNum;
    }
}
