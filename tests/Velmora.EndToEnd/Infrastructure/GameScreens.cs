using SQLite;
using Velmora.Engine;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>What the demo game shows and keeps: the texts of a screen, its buttons, its texts by id, and the rows of the local database.</summary>
public static class GameScreens
{
    /// <summary>Every text shown under a screen or a part of it ("Screen/Child/..."); empty when it is not up.</summary>
    public static List<string> Texts(string screen)
    {
        var texts = new List<Text>();
        Find(screen)?.GetComponentsInChildren(texts);
        return [.. texts.Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value)];
    }

    /// <summary>The object at "Screen/Child/..."; null when it is not there.</summary>
    public static SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }

    /// <summary>The text of a localisation id in the language in use, {0}… filled in.</summary>
    public static string Localized(int id, params object[] args)
    {
        string text = LocalizationMgr.Instance!.GetString(id);
        for (int i = 0; i < args.Length; i++)
            text = text.Replace("{" + i + "}", args[i].ToString(), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The database's rows of a table, read while the game has it open.</summary>
    public static List<T> Rows<T>(string dataFolder) where T : new()
    {
        using var db = new SQLiteConnection(new SQLiteConnectionString(Path.Combine(dataFolder, SQLiteManager.DatabaseName), SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
        return db.Table<T>().ToList();
    }
}
