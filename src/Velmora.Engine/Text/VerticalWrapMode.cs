namespace Velmora.Engine;

/// <summary>What lines below the rectangle's bottom do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are not drawn.</summary>
    Truncate,

    /// <summary>Every line is drawn.</summary>
    Overflow,
}
