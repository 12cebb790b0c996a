namespace Velmora.Pack;

/// <summary>Content the packer refuses: the message names the source file (relative to the content folder) and what is wrong.</summary>
public sealed class PackException(string file, string problem, Exception? inner = null) : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
