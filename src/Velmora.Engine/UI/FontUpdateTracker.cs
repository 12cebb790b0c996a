namespace Velmora.Engine;

/// <summary>Knows which enabled texts use which font, and tells them when that font's atlas was rebuilt.</summary>
internal static class FontUpdateTracker
{
    private static readonly Dictionary<Font, HashSet<Text>> s_users = [];
    // reused snapshot: a text told of the rebuild may start or stop tracking while we walk
    private static readonly List<Text> s_notify = [];

    static FontUpdateTracker() => Font.TextureRebuilt += OnTextureRebuilt;

    public static void Track(Text text, Font font)
    {
        if (!s_users.TryGetValue(font, out var users))
            s_users[font] = users = [];
        users.Add(text);
    }

    public static void Untrack(Text text, Font font)
    {
        if (s_users.TryGetValue(font, out var users) && users.Remove(text) && users.Count == 0)
            s_users.Remove(font);
    }

    private static void OnTextureRebuilt(Font font)
    {
        if (!s_users.TryGetValue(font, out var users))
            return;
        s_notify.Clear();
        s_notify.AddRange(users);
        foreach (var text in s_notify)
            text.FontTextureChanged();
        s_notify.Clear();
    }
}
