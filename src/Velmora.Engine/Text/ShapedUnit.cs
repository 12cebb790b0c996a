namespace Velmora.Engine;

/// <summary>One character on its way through the Arabic shaper.</summary>
/// <param name="Original">The code point as written.</param>
/// <param name="Tag">Index of the innermost colour tag around it among the text's paired tags; -1 for none.</param>
internal readonly record struct ShapedUnit(int Original, int Tag)
{
    /// <summary>The code point drawn: the original or its contextual form.</summary>
    public int Value { get; init; } = Original;

    /// <summary>Dropped: a diacritic left out, or an alef taken into a lam-alef ligature.</summary>
    public bool Removed { get; init; }
}
