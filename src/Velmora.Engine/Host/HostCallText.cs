using System.Globalization;

namespace Velmora.Engine;

/// <summary>A host call as one log-friendly line: texts quoted, byte arrays by their length.</summary>
public static class HostCallText
{
    public static string Describe(string methodName, IReadOnlyList<object?> arguments) =>
        methodName + "(" + string.Join(", ", arguments.Select(Describe)) + ")";

    private static string Describe(object? argument) => argument switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        byte[] bytes => "byte[" + bytes.Length.ToString(CultureInfo.InvariantCulture) + "]",
        IFormattable value => value.ToString(null, CultureInfo.InvariantCulture),
        _ => argument.ToString() ?? string.Empty,
    };
}
