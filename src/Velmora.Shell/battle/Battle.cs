/// <summary>
/// Simulates a battle between an attacking troop (<see cref="bt1"/>) and a defending one (<see cref="bt2"/>):
/// <see cref="StartSimulate"/> once, then <see cref="Update"/> once per displayed frame until
/// <see cref="IsBattleFinish"/>. The outcome depends only on the troops, the constants and the unit tables.
/// </summary>
public sealed partial class Battle
{
    /// <summary>Frame limit: at 2400 frames the battle ends and the defender wins.</summary>
    public const int MaxFrame = 2400;
    public const float xstart = -9f;
    public const float xinterval = 6f;
    public const float zstart = -20f;
    public const float zinterval = 10f;

    // the states as message arguments, boxed once
    private static readonly object[] s_boxedStates = [0, 1, 2, 3, 4];

    public BattleTroop bt1;
    public BattleTroop bt2;
    public BattleResult result;
    /// <summary>Frames advanced per <see cref="Update"/>.</summary>
    public int simulateSpeed = 2;
    /// <summary>0 created, 1 attacker placed, 2 wall phase, 3 field phase, 4 finished.</summary>
    public int state;
    public int frameCount;
    /// <summary>2 = a fight against NPCs; other values take the morale rate from the power ratio.</summary>
    public byte FightType;
    public BattleSendMessage? messager;

    private HitFactors? _hitFactors;

    public Battle(BattleTroop bt1, BattleTroop bt2)
    {
        this.bt1 = bt1;
        this.bt2 = bt2;
        bt1.attackType = 0;
        bt2.attackType = 1;
        result = new BattleResult(bt1.ToTroopRecode(), bt2.ToTroopRecode());
    }

    /// <summary>The factors of every hit, read from the constants once per battle.</summary>
    internal HitFactors HitFactors => _hitFactors ??= new HitFactors();

    public bool IsBattleFinish() => result.isResultDone;

    public BattleTroop GetOpponentTroop(BattleTroop troop) => troop == bt1 ? bt2 : bt1;

    /// <summary>Attacks happen only on frames that are a multiple of 4.</summary>
    public bool IsCheckPointFrame() => frameCount % 4 == 0;

    /// <summary>Readies both troops, sets the morale rates and places both sides.</summary>
    public void StartSimulate()
    {
        Starting?.Invoke(this);
        moraleNotChangeLimit = BattleData.GetInt("morale_notChange");
        moraleCost = BattleData.GetFloat("morale_cost");
        frameCount = 0;
        bt1.PerpareBattle(this);
        bt2.PerpareBattle(this);
        // after the groups took their heroes in
        _hitFactors = new HitFactors(this);
        SetMoraleRates();
        ChangeState(BattleState.AttackerPlaced);
        ChangeState(BattleState.WallPhase);
    }

    /// <summary>Advances the battle by <see cref="simulateSpeed"/> frames.</summary>
    public void Update()
    {
        if (result.isResultDone)
            return;
        frameCount += simulateSpeed;
        if (state is BattleState.WallPhase or BattleState.FieldPhase)
            UpdateMorale();
        if (state == BattleState.FieldPhase)
        {
            if (HasEnded())
            {
                ChangeState(BattleState.Finished);
                return;
            }
            CombatStep();
        }
        else if (state == BattleState.WallPhase)
        {
            if (HasEnded())
            {
                ChangeState(BattleState.Finished);
                return;
            }
            var wall = bt2.GetWall();
            if (wall is null || wall.IsDead || wall.hp <= 0)
            {
                ChangeState(BattleState.FieldPhase);
            }
            else if (bt1.IsOnlyOneTypeSoldierLeft(BattleGroupType.Soldier4))
            {
                // nothing but siege soldiers left: the wall gives way
                wall.state = BattleGroupState.Dead;
                ChangeState(BattleState.FieldPhase);
            }
            else
            {
                CombatStep();
            }
        }
    }

    private bool HasEnded() => bt1.morale <= 0 || bt2.morale <= 0 || frameCount >= MaxFrame;

    // hits dealt during a step take effect at the next step's state update
    private void CombatStep()
    {
        bt1.UpdateState(this);
        bt2.UpdateState(this);
        for (int i = 0; i < simulateSpeed; i++)
        {
            bt1.UpdateMove(this);
            bt2.UpdateMove(this);
            bt1.CheckMoveAction(this);
            bt2.CheckMoveAction(this);
        }
        bt1.UpdateAction(this);
        bt2.UpdateAction(this);
    }

    public void ChangeState(int state)
    {
        if (state == this.state)
            return;
        switch (state)
        {
            case BattleState.AttackerPlaced:
                SetPositionWithFormation(bt1);
                Send("ChangeState", s_boxedStates[state]);
                break;
            case BattleState.WallPhase:
                SetPositionWithFormation(bt2);
                PlaceOnWallLine();
                Send("ChangeState", s_boxedStates[state]);
                break;
            case BattleState.FieldPhase:
                if (bt2.GetWall() is { } wall)
                    wall.state = BattleGroupState.Dead;
                SetPositionWithFormation(bt2);
                for (int i = 0; i < BattleTroop.FieldSlotCount; i++)
                    bt1.groups[i]?.ReleaseTarget();
                bt2.SubTrapAndTrapMorale();
                Send("ChangeState", s_boxedStates[state]);
                break;
            case BattleState.Finished:
                result.CalculateRecode(this);
                result.isResultDone = true;
                Send("ChangeState", s_boxedStates[state]);
                Send("BattleFinish", result);
                break;
        }
        this.state = state;
    }

    private void Send(string message, object? argument) => messager?.Invoke(message, argument);
}
