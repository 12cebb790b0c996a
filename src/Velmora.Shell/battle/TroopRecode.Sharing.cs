/// <summary>Lookups, and sharing a joint force's losses and heals among its players.</summary>
public partial class TroopRecode
{
    /// <summary>The first soldier record of <paramref name="type"/>, or null.</summary>
    public SoldierRecode? GetSoldierRecode(int type)
    {
        foreach (var soldier in soldiers)
        {
            if (soldier.type == type)
                return soldier;
        }
        return null;
    }

    /// <summary>The first hero record of <paramref name="type"/>, or null.</summary>
    public HeroRecorde? GetHeroRecode(int type)
    {
        foreach (var hero in heros)
        {
            if (hero.itemType == type)
                return hero;
        }
        return null;
    }

    public int TotalSoldierNum()
    {
        int total = 0;
        foreach (var soldier in soldiers)
            total += soldier.num;
        return total;
    }

    public bool HasOtherTroop() => otherTroopRecords is { Count: > 0 };

    /// <summary>The first other-troop record of the player <paramref name="playerPK"/>, or null.</summary>
    public TroopRecode? GetTroopRecode(string? playerPK)
    {
        if (otherTroopRecords is null)
            return null;
        foreach (var other in otherTroopRecords)
        {
            if (string.Equals(other.playerPK, playerPK, StringComparison.Ordinal))
                return other;
        }
        return null;
    }

    /// <summary>Sets <see cref="SoldierRecode.num_heal"/> of every soldier type the map names.</summary>
    public void SyncHealSoldier(Dictionary<int, int>? healSoldier)
    {
        if (healSoldier is null)
            return;
        foreach (var soldier in soldiers)
        {
            if (healSoldier.TryGetValue(soldier.type, out int heal))
                soldier.num_heal = heal;
        }
    }

    /// <summary>Each player of a joint force loses its share of the force's losses of a type, rounded up.</summary>
    public void CalculateOtherTroopDeath()
    {
        foreach (var (own, share) in SharedTypes())
            share.num_left = Math.Max(0, share.num - ShareOf(share.num, own.num, own.num - own.num_left));
    }

    /// <summary>Each player of a joint force gets its share of the force's heals of a type, rounded up.</summary>
    public void CalculateOtherTroopHeal()
    {
        foreach (var (own, share) in SharedTypes())
        {
            if (own.num_heal > 0)
                share.num_heal = Math.Max(0, ShareOf(share.num, own.num, own.num_heal));
        }
    }

    /// <summary>
    /// ceil(part / whole × amount), exactly: in single precision an exact share such as 60/100 × 25 = 15
    /// comes out a hair above and would round up to 16.
    /// </summary>
    private static int ShareOf(int part, int whole, int amount)
    {
        long product = (long)part * amount;
        // integer division truncates toward zero, which is the ceiling for a negative product
        long share = product >= 0 ? (product + whole - 1) / whole : product / whole;
        return (int)Math.Clamp(share, int.MinValue, int.MaxValue);
    }

    // pairs of an own soldier record with num > 0 and the same type's record of each other troop with num > 0
    private IEnumerable<(SoldierRecode Own, SoldierRecode Share)> SharedTypes()
    {
        if (!HasOtherTroop())
            yield break;
        foreach (var own in soldiers)
        {
            if (own.num <= 0)
                continue;
            foreach (var other in otherTroopRecords!)
            {
                if (other.GetSoldierRecode(own.type) is { num: > 0 } share)
                    yield return (own, share);
            }
        }
    }

    /// <summary>Turns the joint force's combined record into the leader's own part: the others' counts are taken out.</summary>
    public void CalculateSelfTroopSubOtherTroop()
    {
        if (!HasOtherTroop())
            return;
        foreach (var own in soldiers)
        {
            foreach (var other in otherTroopRecords!)
            {
                if (other.GetSoldierRecode(own.type) is not { } share)
                    continue;
                own.num = Math.Max(0, own.num - share.num);
                own.num_left = Math.Max(0, own.num_left - share.num_left);
                own.num_heal = Math.Max(0, own.num_heal - share.num_heal);
            }
            own.num_left = Math.Min(own.num_left, own.num);
            own.num_heal = Math.Min(own.num_heal, own.num);
        }
    }
}
