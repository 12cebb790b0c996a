namespace Velmora.DevServer.Game;

/// <summary>
/// The world every connection shares, on the demo map's settlement sites: the wonder on the capital's
/// site, the realm's lords and then the players on the city sites nearest to it, and camps of NPCs on free
/// city sites around them that expire and come back elsewhere. Laid out from a seed, so one seed gives one
/// map. Every operation holds the world's lock.
/// </summary>
internal sealed class GameWorld
{
    public const int MaxMails = 50;

    private const int NpcCount = 24;
    // camps rise on the free sites among this many nearest the capital, so the start of the map shows them
    private const int NpcReach = 48;
    private const int LordOwnerIdBase = 100;
    private const int FirstPlayerId = 1001;

    private static readonly string[] s_lords = ["Ashford", "Brightwater", "Coldharbour", "Dunmere", "Eastmarch", "Fallowmere", "Greywatch", "Highcliff"];
    private static readonly string[] s_camps = ["Bandit Camp", "Wolf Den", "Raider Outpost", "Rebel Fort", "Smugglers' Cove", "Deserters' Hold"];
    private static readonly string[] s_news =
    [
        "The Iron Crown waits at the heart of the realm.",
        "Scouts report raiders gathering in the north.",
        "Merchants pay double for iron this season.",
        "The lords of Greywatch and Highcliff sign a truce.",
        "A storm closes the southern passes for a day.",
    ];

    private readonly Lock _lock = new();
    private readonly Random _random;
    private readonly TimeProvider _time;
    private readonly MapSites _sites;
    private readonly List<WorldUnit> _units = [];
    private readonly Dictionary<string, PlayerState> _players = new(StringComparer.Ordinal);
    private int _nextUnitId = 1;
    private int _nextMarchId = 1;
    private int _nextMailId = 1;
    private int _newsIndex;

    public GameWorld(int seed, TimeProvider time, MapSites? sites = null)
    {
        _random = new Random(seed);
        _time = time;
        _sites = sites ?? MapSites.Demo;
        lock (_lock)
        {
            Place(MapUnitKind.Wonder, _sites.Wonders[0], 10, "The Iron Crown", 0, 0);
            for (int i = 0; i < s_lords.Length; i++)
                Place(MapUnitKind.OtherCity, NearestFreeSite(), (short)(3 + i), s_lords[i], LordOwnerIdBase + i, 0);
            for (int i = 0; i < NpcCount; i++)
                PlaceNpc();
        }
    }

    public long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The player of this name, made with a city on a free tile the first time the name logs in.</summary>
    public PlayerState Login(string name)
    {
        lock (_lock)
        {
            if (_players.TryGetValue(name, out var known))
                return known;
            var player = new PlayerState(FirstPlayerId + _players.Count, name, NearestFreeSite());
            Place(MapUnitKind.OtherCity, player.CityTile, 1, name, player.Id, 0);
            _players[name] = player;
            AddMail(player, MailKind.System, "Welcome, " + name, "Your banners fly over a new city. Send a march to a camp to test your troops.", 0);
            return player;
        }
    }

    /// <summary>Every unit, expired camps replaced first.</summary>
    public IReadOnlyList<WorldUnit> Units()
    {
        lock (_lock)
        {
            ReplaceExpired();
            return [.. _units];
        }
    }

    /// <summary>The unit on a tile, expired camps replaced first; null for an empty tile.</summary>
    public WorldUnit? UnitAt(int tile)
    {
        lock (_lock)
        {
            ReplaceExpired();
            return _units.Find(u => u.Tile == tile);
        }
    }

    /// <summary>A beaten camp breaks up; another one rises elsewhere. Cities and the wonder stay.</summary>
    public void Beaten(WorldUnit unit)
    {
        if (unit.Kind != MapUnitKind.Npc)
            return;
        lock (_lock)
        {
            if (_units.Remove(unit))
                PlaceNpc();
        }
    }

    public int NextMarchId()
    {
        lock (_lock)
            return _nextMarchId++;
    }

    public MailRecord AddMail(PlayerState player, MailKind kind, string title, string body, int marchId)
    {
        lock (_lock)
        {
            var mail = new MailRecord(_nextMailId++, kind, Now, title, body, marchId);
            player.Mails.Add(mail);
            if (player.Mails.Count > MaxMails)
                player.Mails.RemoveAt(0);
            return mail;
        }
    }

    /// <summary>Newest first.</summary>
    public IReadOnlyList<MailRecord> Mails(PlayerState player)
    {
        lock (_lock)
            return [.. Enumerable.Reverse(player.Mails)];
    }

    /// <summary>One turn of income; returns the stores after it.</summary>
    public (long Gold, long Food, long Wood, long Iron) Tick(PlayerState player)
    {
        lock (_lock)
        {
            player.Gold += 25;
            player.Food += 40;
            player.Wood += 30;
            player.Iron += 10;
            return (player.Gold, player.Food, player.Wood, player.Iron);
        }
    }

    public string NextNews()
    {
        lock (_lock)
            return s_news[_newsIndex++ % s_news.Length];
    }

    private void ReplaceExpired()
    {
        long now = Now;
        int expired = _units.RemoveAll(u => u.ExpireTime != 0 && u.ExpireTime <= now);
        for (int i = 0; i < expired; i++)
            PlaceNpc();
    }

    private void PlaceNpc()
    {
        short level = (short)_random.Next(1, 11);
        long lifetime = (long)TimeSpan.FromMinutes(_random.Next(10, 61)).TotalMilliseconds;
        Place(MapUnitKind.Npc, NearbyFreeSite(), level, s_camps[_random.Next(s_camps.Length)], 0, Now + lifetime);
    }

    private void Place(MapUnitKind kind, int tile, short level, string name, int ownerId, long expireTime) =>
        _units.Add(new WorldUnit(_nextUnitId++, kind, tile, level, name, ownerId, expireTime));

    private bool IsFree(int tile) => !_units.Exists(u => u.Tile == tile);

    private int NearestFreeSite() =>
        _sites.Cities.FirstOrDefault(IsFree, -1) is var tile and >= 0 ? tile : throw new InvalidOperationException("every city site of the map is taken");

    // a free site near the capital at random; the nearest free one when those are all taken
    private int NearbyFreeSite()
    {
        var free = _sites.Cities.Take(NpcReach).Where(IsFree).ToList();
        return free.Count > 0 ? free[_random.Next(free.Count)] : NearestFreeSite();
    }
}
