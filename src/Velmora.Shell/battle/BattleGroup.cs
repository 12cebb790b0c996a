using System.Runtime.CompilerServices;

/// <summary>
/// One block of a troop on the battlefield: units of one group type in one slot, with the statistics they add
/// up to, the damage they take and the behaviour (<see cref="ai"/>) that aims, moves and attacks for them.
/// </summary>
public sealed partial class BattleGroup
{
    private const int HeroTypeFirst = 130001;
    private const int HeroTypeLast = 139999;

    /// <summary>Owning troop, set when the battle starts.</summary>
    public BattleTroop bt = null!;
    /// <summary>Slot index in the troop, set when the battle starts.</summary>
    public int id;
    public int groupType;
    public readonly List<BattleUnit> battleUnits = [];
    public BVector pos = new();
    public double hp;
    /// <summary>Soldiers alive (for the wall: as initialised).</summary>
    public int soldier_num;
    /// <summary>Hit points lost so far and not yet turned into unit losses.</summary>
    public double totalHPLose;
    public double attack;
    public double defence;
    /// <summary>Reach; −1 means unlimited.</summary>
    public float attackRange;
    /// <summary>Distance per move step.</summary>
    public float moveSpeed;
    /// <summary>Frames between attacks.</summary>
    public int attckCDMax;
    /// <summary>Frames since the last attack.</summary>
    public int attackCD;
    public double hpPerSoldier;
    public double attackPerSolder;
    public double defencePerSolder;
    /// <summary>Damage received since the last state update.</summary>
    public double lastHit;
    /// <summary>0 idle, 1 moving, 2 attacking, 4 dead.</summary>
    public int state;
    /// <summary>Receives "AimTarget", "OnAttack" and "OnExtraAttack".</summary>
    public BattleSendMessage? messager;
    public BattleGroupAI? ai;

    // the units as the running simulation meets them, sorted out once by InitState, each kind in list order:
    // soldiers and traps absorb the hits, heroes advance their cooldowns and fire their skills
    private CountedUnit[] _countedUnits = [];
    private HeroUnit[] _heroUnits = [];
    // the hit points soldiers, attack and defence were last counted from; none before the first count
    private double _countedHp = double.NaN;

    internal ReadOnlySpan<HeroUnit> HeroUnits => _heroUnits;

    public BattleGroup(int groupType)
    {
        this.groupType = groupType;
        ai = groupType switch
        {
            0 => new BattleAI_Group0(this),
            1 => new BattleAI_Group1(this),
            2 => new BattleAI_Group2(this),
            3 => new BattleAI_Group3(this),
            4 => new BattleAI_Group4(this),
            5 => new BattleAI_Group5(this),
            6 => new BattleAI_Group6(this),
            7 => new BattleAI_Group7(this),
            _ => null,
        };
    }

    public void AddBattleUnit(BattleUnit unit)
    {
        unit.ownerGroup = this;
        battleUnits.Add(unit);
    }

    public void UpdateMove(Battle battle) => ai?.UpdateMove(battle);

    public void CheckMove(Battle battle) => ai?.CheckMove(battle);

    public void UpdateAction(Battle battle) => ai?.UpdateAction(battle);

    public void ReleaseTarget() => ai?.ReleaseTarget();

    /// <summary>The point to approach: on the wall, the point of the wall line straight ahead; else the own position.</summary>
    public BVector GetSelfPosition(BVector opponentPos)
    {
        if (groupType != BattleGroupType.Wall)
            return pos;
        GetSelfPosition(opponentPos, out float x, out float y, out float z);
        return new BVector(x, y, z);
    }

    /// <summary><see cref="GetSelfPosition(BVector)"/> as coordinates, without a new vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void GetSelfPosition(BVector opponentPos, out float x, out float y, out float z)
    {
        x = groupType == BattleGroupType.Wall ? opponentPos.x : pos.x;
        y = pos.y;
        z = pos.z;
    }

    public bool IsAlive() => state != BattleGroupState.Dead && hp > 0;

    internal bool IsDead => state == BattleGroupState.Dead;

    public bool HasHeroUnit()
    {
        foreach (var unit in battleUnits)
        {
            if (unit.unitType is >= HeroTypeFirst and <= HeroTypeLast)
                return true;
        }
        return false;
    }

    /// <summary>Soldiers the running simulation still counts: each unit's fractional count rounded up.</summary>
    public int GetSimiTotalNum()
    {
        int total = 0;
        foreach (var unit in battleUnits)
        {
            if (unit is CountedUnit counted)
                total += (int)Math.Ceiling(counted.simu_count);
        }
        return total;
    }
}
