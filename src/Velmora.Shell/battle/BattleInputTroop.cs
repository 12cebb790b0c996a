/// <summary>One side of a <see cref="BattleInput"/>: the troop's own values and its groups by slot.</summary>
public sealed record BattleInputTroop
{
    public byte FormationType { get; init; }
    public double Morale { get; init; }
    public float MoraleRate { get; init; }
    /// <summary>
    /// Null and empty stay distinct: a null map is left out of the JSON and comes back as null,
    /// while an empty one is written and comes back empty.
    /// </summary>
    public Dictionary<int, float>? TechAdd { get; init; }
    public Dictionary<int, float>? TechReduce { get; init; }
    public List<BattleInputGroup> Groups
    {
        get => _groups;
        init => _groups = value ?? [];
    }

    private readonly List<BattleInputGroup> _groups = [];

    public static BattleInputTroop Capture(BattleTroop troop)
    {
        var groups = new List<BattleInputGroup>();
        // Empty slots are skipped, so a group's place in the list is not its slot: groups in slots
        // 0 and 17 alone give a list of two, and Slot keeps the 17.
        for (int slot = 0; slot < BattleTroop.SlotCount; slot++)
        {
            if (troop.groups[slot] is { } group)
                groups.Add(BattleInputGroup.Capture(slot, group));
        }
        // The tech maps are copied because AddTechEffect and AddReduceTechEffect change the
        // troop's own maps in place.
        return new BattleInputTroop
        {
            FormationType = troop.formationType,
            Morale = troop.morale,
            MoraleRate = troop.morale_rate,
            TechAdd = troop.techAdd is null ? null : new Dictionary<int, float>(troop.techAdd),
            TechReduce = troop.techReduce is null ? null : new Dictionary<int, float>(troop.techReduce),
            Groups = groups,
        };
    }

    public BattleTroop Create()
    {
        // Fresh maps again, so several troops made from one record don't share tech effects.
        var troop = new BattleTroop
        {
            formationType = FormationType,
            morale = Morale,
            morale_rate = MoraleRate,
            techAdd = TechAdd is null ? null : new Dictionary<int, float>(TechAdd),
            techReduce = TechReduce is null ? null : new Dictionary<int, float>(TechReduce),
        };
        foreach (var group in Groups)
        {
            // The cast turns a negative slot into a huge number (-1 becomes 4294967295), so one
            // comparison rejects both ends.
            if ((uint)group.Slot >= BattleTroop.SlotCount)
                throw new InvalidDataException($"a group of the battle input is in slot {group.Slot}; slots are 0..{BattleTroop.SlotCount - 1}");
            troop.SetGroup(group.Create(), group.Slot);
        }
        return troop;
    }
}
