namespace Velmora.DevServer.Game;

/// <summary>
/// A player of the world, shared by every connection that logs in with the player's name. Its stores and
/// mails change under the world's lock.
/// </summary>
internal sealed class PlayerState(int id, string name, int cityTile)
{
    public int Id { get; } = id;

    public string Name { get; } = name;

    public int CityTile { get; } = cityTile;

    public long Gold { get; set; } = 1000;

    public long Food { get; set; } = 1000;

    public long Wood { get; set; } = 1000;

    public long Iron { get; set; } = 500;

    /// <summary>Oldest first.</summary>
    public List<MailRecord> Mails { get; } = [];
}
