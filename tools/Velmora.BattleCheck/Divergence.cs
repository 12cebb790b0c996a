namespace Velmora.BattleCheck;

/// <summary>
/// Where two traces of one input first part: the first row whose state differs and, in it, the first field
/// in the layout's order. A trace that ends while the other goes on parts at the row it lacks.
/// </summary>
public sealed record Divergence(int Step, int Frame, int Field, ulong First, ulong Second, bool FirstEnded, bool SecondEnded)
{
    /// <summary>The first difference of the two traces, or null when they agree row for row to the same end.</summary>
    public static Divergence? Find(BattleTrace first, BattleTrace second)
    {
        if (first.LayoutVersion != second.LayoutVersion || first.FieldCount != second.FieldCount)
            throw new InvalidDataException($"the traces have different state layouts (version {first.LayoutVersion} with {first.FieldCount} fields, version {second.LayoutVersion} with {second.FieldCount})");
        int common = Math.Min(first.StepCount, second.StepCount);
        for (int step = 0; step < common; step++)
        {
            var a = first.Row(step);
            var b = second.Row(step);
            int field = a.CommonPrefixLength(b);
            if (field < a.Length)
                return new Divergence(step, first.Frame(step), field, a[field], b[field], false, false);
        }
        if (first.StepCount == second.StepCount)
            return null;
        bool firstEnded = first.StepCount < second.StepCount;
        var longer = firstEnded ? second : first;
        return new Divergence(common, longer.Frame(common), -1, 0, 0, firstEnded, !firstEnded);
    }

    /// <summary>One line for people: the frame, the field and both values.</summary>
    public string Describe(string firstName, string secondName)
    {
        string where = $"frame {Frame} (update {Step})";
        if (FirstEnded || SecondEnded)
            return $"first difference at {where}: {(FirstEnded ? firstName : secondName)} had ended by then, {(FirstEnded ? secondName : firstName)} had not";
        return $"first difference at {where}: {BattleStateLayout.FieldName(Field)} is {BattleStateLayout.FormatValue(Field, First)} in {firstName}, {BattleStateLayout.FormatValue(Field, Second)} in {secondName}";
    }
}
