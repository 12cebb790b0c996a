/// <summary>Statistics, hits and losses.</summary>
public sealed partial class BattleGroup
{
    private const string AttackRatioKey = "attack_ratio";
    private const string DefenceRatioKey = "defence_ratio";

    /// <summary>
    /// Adds up the units' statistics with the troop's bonuses and the enemy's reductions. Called once, when
    /// the battle starts; the wall keeps the hit points and defence the scripts gave it.
    /// </summary>
    public void InitState(Battle battle)
    {
        var enemy = battle.GetOpponentTroop(bt);
        var (hpMult, atkMult, defMult) = Multipliers(enemy);
        float hpRatio = 1f + BattleData.GetFloat(CountedUnit.HpRatioKey);
        float attackRatio = 1f + BattleData.GetFloat(AttackRatioKey);
        float defenceRatio = 1f + BattleData.GetFloat(DefenceRatioKey);
        _countedUnits = battleUnits.OfType<CountedUnit>().ToArray();
        _heroUnits = battleUnits.OfType<HeroUnit>().ToArray();
        foreach (var unit in battleUnits)
        {
            if (unit is not CountedUnit counted)
                continue;
            var stats = counted.Stats;
            counted.hp_add = hpMult;
            counted.HpFactor = hpRatio;
            soldier_num += unit.count;
            hp += stats.Hp * (double)unit.count * hpRatio;
            attack += stats.Attack * unit.count * attackRatio;
            defence += stats.Defence * unit.count * defenceRatio;
            if (unit is SoldierUnit)
                moveSpeed = stats.MoveSpeed;
            attackRange = stats.AttackRange;
            attckCDMax = stats.AttackCD;
        }
        hp *= hpMult;
        attack *= atkMult;
        defence *= defMult;
        if (soldier_num > 0)
        {
            hpPerSoldier = hp / soldier_num;
            attackPerSolder = attack / soldier_num;
            defencePerSolder = defence / soldier_num;
        }
    }

    private (float Hp, float Attack, float Defence) Multipliers(BattleTroop enemy)
    {
        if (BattleGroupType.IsTrap(groupType))
        {
            return (1f + bt.GetTechEffect((int)AllEffect.TypeSoldierHP5),
                1f + bt.GetTechEffect((int)AllEffect.TypeSoldierAttack5),
                1f + bt.GetTechEffect((int)AllEffect.TypeSoldierDefense5));
        }
        if (!BattleGroupType.IsSoldier(groupType))
            return (1f, 1f, 1f);
        // the effect ids of kinds 2 and 3 are crossed: kind 2 reads the "3" ids and kind 3 the "2" ids
        var (hpId, attackId, defenceId) = groupType switch
        {
            1 => (AllEffect.TypeSoldierHP1, AllEffect.TypeSoldierAttack1, AllEffect.TypeSoldierDefense1),
            2 => (AllEffect.TypeSoldierHP3, AllEffect.TypeSoldierAttack3, AllEffect.TypeSoldierDefense3),
            3 => (AllEffect.TypeSoldierHP2, AllEffect.TypeSoldierAttack2, AllEffect.TypeSoldierDefense2),
            _ => (AllEffect.TypeSoldierHP4, AllEffect.TypeSoldierAttack4, AllEffect.TypeSoldierDefense4),
        };
        float hpMult = 1f + bt.GetTechEffect((int)hpId) + bt.GetTechEffect((int)AllEffect.TypeArmyHP)
            - enemy.GetReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyHP);
        float atkMult = 1f + bt.GetTechEffect((int)attackId) + bt.GetTechEffect((int)AllEffect.TypeArmyAttack)
            + bt.GetTechEffect((int)AllEffect.TypeArmyMassAttack) + bt.GetTechEffect((int)AllEffect.TypeMagicArmyAttack)
            - enemy.GetReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyAttack);
        float defMult = 1f + bt.GetTechEffect((int)defenceId) + bt.GetTechEffect((int)AllEffect.TypeArmyDefense)
            - enemy.GetReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyDefense);
        return (hpMult, atkMult, defMult);
    }

    /// <summary>Soldiers, attack and defence follow the hit points left (not for the wall).</summary>
    public void CalculateAttack()
    {
        if (groupType <= BattleGroupType.Wall)
            return;
        // a group that started without soldiers has no per-soldier values and stays at none
        soldier_num = hpPerSoldier > 0 ? Math.Max(0, (int)Math.Ceiling(hp / hpPerSoldier)) : 0;
        attack = attackPerSolder * soldier_num;
        defence = defencePerSolder * soldier_num;
    }

    /// <summary>Applies the damage received since the last step; once per combat step.</summary>
    public void UpdateState(Battle battle)
    {
        if (IsDead)
            return;
        // strength follows the hit points alone: without new damage and with the hit points of the last
        // count, soldiers, attack, defence and morale stand as they are
        if (lastHit != 0 || hp != _countedHp)
            TakeDamage();
        if (hp <= 0)
            state = BattleGroupState.Dead;
        foreach (var hero in _heroUnits)
            hero.OnUpdate(this, battle);
    }

    private void TakeDamage()
    {
        double newHp = Math.Max(0, hp - lastHit);
        totalHPLose += hp - newHp;
        hp = newHp;
        if (lastHit > 0)
        {
            double rest = lastHit;
            foreach (var counted in _countedUnits)
                rest = counted.OnSimuHit(rest);
        }
        lastHit = 0;
        int oldSoldierNum = soldier_num;
        CalculateAttack();
        _countedHp = hp;
        if (BattleGroupType.IsSoldier(groupType))
            bt.morale = Math.Max(0, bt.morale - Math.Max(0, oldSoldierNum - soldier_num) * bt.morale_rate);
    }

    /// <summary>A normal attack of <paramref name="hitter"/> on this group.</summary>
    public void OnHit(Battle battle, BattleGroup hitter)
    {
        var factors = battle.HitFactors;
        double a = hitter.attack * factors.Attack(hitter.groupType, groupType);
        TakeBlow(battle, hitter, a);
    }

    /// <summary>A hero skill of <paramref name="hitterUnit"/> (in <paramref name="hitter"/>) on this group; other units do nothing.</summary>
    public void OnExtraHit(Battle battle, BattleGroup hitter, BattleUnit hitterUnit)
    {
        if (hitterUnit is not HeroUnit hero)
            return;
        var factors = battle.HitFactors;
        double a = hitter.attack * factors.HeroSkillRatio(hero.stage) * factors.Attack(hitter.groupType, groupType);
        TakeBlow(battle, hitter, a);
    }

    /// <summary>
    /// Turns the hit points lost into lost soldiers, unit by unit; what no unit can take stays in
    /// <see cref="totalHPLose"/>. Called when the battle ends.
    /// </summary>
    public void CalculateDamageToSoldierUnit()
    {
        if (totalHPLose <= 0)
            return;
        double rest = totalHPLose;
        foreach (var unit in battleUnits)
        {
            if (unit is CountedUnit counted)
                rest = counted.CalculateLose(rest);
        }
        totalHPLose = rest;
    }

    // an attack of strength a against this group's restrained defence
    private void TakeBlow(Battle battle, BattleGroup hitter, double a)
    {
        double f = defence * battle.HitFactors.Defence(groupType, hitter.groupType);
        if (groupType != BattleGroupType.Wall)
        {
            lastHit += Blow(a, f);
            return;
        }
        lastHit += f == 0 ? a : a / f;
        ShareWallHit(battle, hitter);
    }

    private static double Blow(double a, double f) => a + f == 0 ? a : a * a / (a + f);

    /// <summary>
    /// A blow on the wall also reaches the wall-mounted groups (slots 17..20, which share one part) and the
    /// two further traps (21, 22), each a part of the hitter's plain attack.
    /// </summary>
    private void ShareWallHit(Battle battle, BattleGroup hitter)
    {
        int bowNum = 0;
        int parts = bt.GetTrapTypeNum(ref bowNum);
        if (parts <= 0)
            return;
        var factors = battle.HitFactors;
        double share = hitter.attack / parts;
        for (int k = 0; k < BattleTroop.TrapSlotCount; k++)
        {
            var trap = bt.groups[BattleTroop.FirstTrapSlot + k];
            if (trap is null || trap.IsDead)
                continue;
            double part = k < BattleTroop.BowSlotCount && bowNum > 0 ? share / bowNum : share;
            double a = part * factors.Attack(hitter.groupType, trap.groupType);
            double f = trap.defence * factors.Defence(trap.groupType, hitter.groupType);
            trap.lastHit += Blow(a, f);
        }
    }
}
