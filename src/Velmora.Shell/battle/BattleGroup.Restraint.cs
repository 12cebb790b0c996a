/// <summary>The type-versus-type factors of attacks and defences.</summary>
public sealed partial class BattleGroup
{
    /// <summary>Attack factor of attacker type <paramref name="groupType1"/> against defender type <paramref name="groupType2"/>; 1 for pairs without one.</summary>
    public static float AttackRestraint(int groupType1, int groupType2) => (groupType1, groupType2) switch
    {
        (1, 3) => BattleData.GetFloat("i2b"),
        (1, 4) => BattleData.GetFloat("i2s"),
        (2, 1) => BattleData.GetFloat("c2i"),
        (2, 4) => BattleData.GetFloat("c2s"),
        (3, 2) => BattleData.GetFloat("b2c"),
        (3, 4) => BattleData.GetFloat("b2s"),
        (4, 0) => BattleData.GetFloat("s2w"),
        (5, 2) => BattleData.GetFloat("t12c"),
        (6, 3) => BattleData.GetFloat("t22b"),
        (7, 1) => BattleData.GetFloat("t32i"),
        _ => 1f,
    };

    /// <summary>Defence factor of defender type <paramref name="groupType1"/> against attacker type <paramref name="groupType2"/>; 1 for pairs without one.</summary>
    public static float DefenceRestraint(int groupType1, int groupType2) => (groupType1, groupType2) switch
    {
        // the wall defends against kinds 1 and 3 alike
        (0, 1) or (0, 3) => BattleData.GetFloat("d_w2b"),
        (0, 2) => BattleData.GetFloat("d_w2c"),
        (1, 3) => BattleData.GetFloat("d_i2b"),
        (1, 4) => BattleData.GetFloat("d_i2s"),
        (2, 1) => BattleData.GetFloat("d_c2i"),
        (2, 4) => BattleData.GetFloat("d_c2s"),
        (3, 2) => BattleData.GetFloat("d_b2c"),
        (3, 4) => BattleData.GetFloat("d_b2s"),
        (5, 2) => BattleData.GetFloat("d_t12c"),
        (6, 3) => BattleData.GetFloat("d_t22b"),
        (7, 1) => BattleData.GetFloat("d_t32i"),
        _ => 1f,
    };
}
