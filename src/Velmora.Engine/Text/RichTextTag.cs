namespace Velmora.Engine;

/// <summary>A colour tag found in a text: where it is, whether it closes, and its colour.</summary>
internal readonly record struct RichTextTag(int Start, int Length, bool Closing, Color32 Color, bool Paired);
