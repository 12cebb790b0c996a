using System.Globalization;

/// <summary>
/// Number cells of the unit tables. A unit whose row or cell is missing or not a number cannot fight, so
/// the read fails naming the table, row and column instead of letting the battle run on zeros.
/// </summary>
internal static class UnitTableCell
{
    public static double ReadDouble(string tableName, int id, int column)
    {
        string text = Cell(tableName, id, column);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? value
            : throw Broken(tableName, id, column, text, "a number");
    }

    public static int ReadInt(string tableName, int id, int column)
    {
        string text = Cell(tableName, id, column);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw Broken(tableName, id, column, text, "an integer");
    }

    private static string Cell(string tableName, int id, int column)
    {
        var table = BattleData.GetTable(tableName)
            ?? throw new InvalidDataException($"{tableName} cannot be loaded");
        return table.GetValue(id, column)
            ?? throw new InvalidDataException($"{tableName} has no row {id} with a column c{column}");
    }

    private static InvalidDataException Broken(string tableName, int id, int column, string text, string expected) =>
        new($"{tableName} row {id} column c{column} is \"{text}\", not {expected}");
}
