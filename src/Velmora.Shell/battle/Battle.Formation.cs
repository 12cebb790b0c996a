/// <summary>Where the groups stand.</summary>
public sealed partial class Battle
{
    // per formation 0..5: the row each of the grid rows 0..3 is placed on
    private static readonly int[][] s_formationRows =
    [
        [0, 1, 2, 3],
        [2, 0, 1, 3],
        [1, 2, 0, 3],
        [0, 2, 1, 3],
        [1, 0, 2, 3],
        [2, 1, 0, 3],
    ];

    // the wall-mounted groups (slots 17..20) stand along the wall
    private static readonly float[] s_bowSlotX = [-15f, -5f, 5f, 15f];

    /// <summary>
    /// Places the troop's field groups (slots 0..15) by its formation: columns from <see cref="xstart"/>
    /// every <see cref="xinterval"/>, rows from <see cref="zstart"/> every <see cref="zinterval"/> away from
    /// the wall, mirrored for the defender.
    /// </summary>
    public void SetPositionWithFormation(BattleTroop battleTroop)
    {
        int[] rows = battleTroop.formationType < s_formationRows.Length ? s_formationRows[battleTroop.formationType] : s_formationRows[0];
        float side = battleTroop.attackType == 0 ? 1f : -1f;
        for (int i = 0; i < BattleTroop.FieldSlotCount; i++)
        {
            var group = battleTroop.groups[i];
            if (group is null)
                continue;
            int row = (int)MathF.Floor(i * 0.25f);
            int column = i % 4;
            float z = zstart - zinterval * rows[row];
            group.pos.Set(xstart + xinterval * column, 0f, z * side);
        }
    }

    // the defender's wall and its mounted groups on the wall line, and its third grid row with them
    private void PlaceOnWallLine()
    {
        var wall = bt2.GetWall();
        if (wall is not null && !wall.IsDead)
        {
            wall.pos.Set(0f, 0f, 0f);
            for (int k = 0; k < BattleTroop.TrapSlotCount; k++)
            {
                float x = k < BattleTroop.BowSlotCount ? s_bowSlotX[k] : 0f;
                bt2.groups[BattleTroop.FirstTrapSlot + k]?.pos.Set(x, 0f, 0f);
            }
        }
        for (int k = 0; k < 4; k++)
            bt2.groups[8 + k]?.pos.Set(xstart + xinterval * k, 0f, 0f);
    }
}
