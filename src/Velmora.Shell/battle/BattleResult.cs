/// <summary>
/// Both sides' records of one battle: <see cref="br1"/> the attacker's, <see cref="br2"/> the defender's.
/// Byte form: br1's then br2's (<see cref="isResultDone"/> is not written).
/// </summary>
public sealed class BattleResult
{
    public TroopRecode br1;
    public TroopRecode br2;
    /// <summary>The battle has finished and the records are final.</summary>
    public bool isResultDone;

    public BattleResult() : this(new TroopRecode(), new TroopRecode())
    {
    }

    public BattleResult(TroopRecode br1, TroopRecode br2)
    {
        this.br1 = br1;
        this.br2 = br2;
    }

    /// <summary>Copies both troops' end state into their records; called by the battle when it finishes.</summary>
    public void CalculateRecode(Battle battle)
    {
        SyncTroopRecode(battle.bt1, br1);
        SyncTroopRecode(battle.bt2, br2);
    }

    /// <summary>The troop's morale, what is left of its wall and the survivors of every soldier and trap type.</summary>
    public void SyncTroopRecode(BattleTroop bt, TroopRecode br)
    {
        br.morale = bt.morale;
        if (bt.GetWall() is { } wall)
            br.wallHP = (long)wall.hp;
        foreach (var group in bt.groups)
        {
            if (group is null)
                continue;
            group.CalculateDamageToSoldierUnit();
            foreach (var unit in group.battleUnits)
            {
                if (unit is not HeroUnit)
                    br.GetSoldierRecode(unit.unitType)?.SyncSoldier(unit.count);
            }
        }
    }

    /// <summary>1 when the defender's morale is gone and the attacker's is not, else 2: a battle that ends on time goes to the defender.</summary>
    public int GetWinner()
    {
        if (br1.morale <= 0)
            return 2;
        return br2.morale <= 0 ? 1 : 2;
    }

    public void MapSerializeBytes(ByteBuffer buffer)
    {
        br1.MapSerializeBytes(buffer);
        br2.MapSerializeBytes(buffer);
    }

    /// <summary>Writes the byte form into <paramref name="bytes"/> and returns it.</summary>
    public ByteBuffer ToSqlBytes(ByteBuffer bytes)
    {
        MapSerializeBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Reads both records into the existing <see cref="br1"/> and <see cref="br2"/>; when either is cut or
    /// inconsistent, neither changes and the error names <see cref="TroopRecode.ParseErrorMessage"/>.
    /// </summary>
    public void ParseSqlBytes(ByteBuffer bytes)
    {
        int start = bytes.ReadIndex;
        try
        {
            var reader = new BattleRecordReader(bytes);
            var parsed1 = TroopRecode.Read(reader, 0);
            var parsed2 = TroopRecode.Read(reader, 0);
            br1.CopyParsed(parsed1);
            br2.CopyParsed(parsed2);
        }
        catch (Exception e) when (TroopRecode.IsParseFailure(e))
        {
            bytes.ReadIndex = start;
            throw new InvalidDataException(TroopRecode.ParseErrorMessage, e);
        }
    }

    /// <summary>A deep copy of both records; the copy is not done.</summary>
    public BattleResult Clone() => new(br1.Clone(), br2.Clone());
}
