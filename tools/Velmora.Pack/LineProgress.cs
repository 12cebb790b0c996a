namespace Velmora.Pack;

/// <summary>Writes each progress report as a line, at once and on the reporting thread.</summary>
public sealed class LineProgress(TextWriter writer) : IProgress<string>
{
    public void Report(string value) => writer.WriteLine(value);
}
