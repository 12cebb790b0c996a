namespace Velmora.Pack.Tests;

/// <summary>A writer that keeps each written line in a list.</summary>
public sealed class StringWriterList(List<string> lines) : StringWriter
{
    public override void WriteLine(string? value) => lines.Add(value ?? string.Empty);
}
