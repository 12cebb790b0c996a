namespace Velmora.Pack;

/// <summary>An asset as packed: its name, its source file (content-relative), its entry in the bundle and what it decodes to.</summary>
internal sealed record PackedAsset(string Name, string Source, string Entry, object Decoded)
{
    /// <summary>Whether a load of that name and type would give this asset (by name, entry or entry file name, in any case).</summary>
    public bool Answers(string name, Type type)
    {
        bool named = string.Equals(Name, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Entry, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path.GetFileName(Entry), name, StringComparison.OrdinalIgnoreCase);
        return named && (type.IsInstanceOfType(Decoded) || (type == typeof(Velmora.Engine.Texture2D) && Decoded is Velmora.Engine.Sprite or Velmora.Engine.SpriteAtlas));
    }
}
