/// <summary>Morale: the rates at the start and the cost of a battle that stalls.</summary>
public sealed partial class Battle
{
    private const int MoraleCostInterval = 60;

    // morales seen at the last change
    private double bt1_oldmorale;
    private double bt2_oldmorale;

    /// <summary>Frames without a morale change; in the cost phase, the cost's clock.</summary>
    public int moraleNotChangeCount;
    /// <summary>Frames without a change before the cost phase ("morale_notChange").</summary>
    public int moraleNotChangeLimit;
    /// <summary>Share of the starting morale each cost takes ("morale_cost").</summary>
    public float moraleCost;
    /// <summary>The cost phase was reached; it lasts to the end.</summary>
    public bool isMoraleCostState;

    // both sides lose morale per soldier at one rate, faster the closer their powers are
    private void SetMoraleRates()
    {
        double power1 = Power(bt1);
        double power2 = Power(bt2);
        bt1.morale_rate = bt2.morale_rate = 1f;
        if (FightType == 2)
        {
            bt1.morale_rate = bt2.morale_rate = BattleData.GetFloat("morale_rate_npc");
            return;
        }
        if (power1 == 0 && power2 == 0)
            return;
        float ratio = (float)(Math.Max(power1, power2) / Math.Min(power1, power2));
        if (!(ratio > 0f && ratio < 4f))
            return;
        float scaled = ratio / BattleData.GetFloat("morale_rate_1");
        float rate = (float)Math.Max(1, Math.Cos(scaled) + BattleData.GetFloat("morale_rate_2"));
        // an absent "morale_rate_1" divides by zero; the rate then stays 1 instead of turning every morale into NaN
        if (float.IsFinite(rate))
            bt1.morale_rate = bt2.morale_rate = rate;
    }

    private static double Power(BattleTroop troop) =>
        troop.GetTotalSoldierHP()
        + troop.GetTotalSoldierAtk() * BattleData.GetFloat("morale_atk")
        + troop.GetTotalSoldierDef() * BattleData.GetFloat("morale_def");

    private void UpdateMorale()
    {
        if (!isMoraleCostState)
        {
            if (bt1.morale != bt1_oldmorale || bt2.morale != bt2_oldmorale)
            {
                bt1_oldmorale = bt1.morale;
                bt2_oldmorale = bt2.morale;
                moraleNotChangeCount = 0;
            }
            else
            {
                moraleNotChangeCount += simulateSpeed;
                if (moraleNotChangeCount >= moraleNotChangeLimit)
                {
                    isMoraleCostState = true;
                    moraleNotChangeCount = 0;
                    ApplyMoraleCost();
                }
            }
        }
        else if (moraleNotChangeCount % MoraleCostInterval == 0)
        {
            ApplyMoraleCost();
        }
        if (isMoraleCostState)
            moraleNotChangeCount += simulateSpeed;
    }

    // the defender pays only in the field phase, and never below 1 % of its starting morale
    private void ApplyMoraleCost()
    {
        bt1.morale = Math.Floor(Math.Max(0, bt1.morale - bt1.oldMorale * moraleCost));
        if (state == BattleState.FieldPhase)
            bt2.morale = Math.Floor(Math.Max(Math.Min(bt2.morale, bt2.oldMorale * 0.01), bt2.morale - bt2.oldMorale * moraleCost));
    }
}
