namespace Velmora.Engine.Raylib;

/// <summary>
/// Device copies of the engine's textures, keyed by the texture object. A texture is uploaded when first
/// drawn, uploaded again when its version moves on (recreated when its size changed), and released when
/// it is destroyed or has not been drawn for <see cref="EvictAfterFrames"/> frames. A texture that is not
/// readable gives its pixels up once uploaded: the device copy is then the only one, so it stays until the
/// texture is destroyed.
/// </summary>
internal sealed class TextureCache(ITextureUploader uploader, int evictAfterFrames = TextureCache.DefaultEvictAfterFrames)
{
    public const int DefaultEvictAfterFrames = 600;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int EvictAfterFrames { get; } = evictAfterFrames;

    public int Count => _entries.Count;

    /// <summary>The device texture to draw <paramref name="texture"/> with; 0 when there is none.</summary>
    public uint Resolve(Texture2D texture)
    {
        if (texture.IsDestroyed)
        {
            if (_entries.Remove(texture, out var gone))
                ReleaseEntry(gone);
            return 0;
        }
        if (!_entries.TryGetValue(texture, out var entry))
            entry = Upload(texture);
        else if (entry.Width != texture.Width || entry.Height != texture.Height)
        {
            ReleaseEntry(entry);
            entry = Upload(texture);
        }
        else
        {
            if (entry.Version != texture.Version && entry.Id != 0 && texture.HasPixels)
                uploader.Update(entry.Id, texture);
            if (entry.PointFilter != texture.PointFilter && entry.Id != 0)
                uploader.SetFilter(entry.Id, texture.PointFilter);
            entry = entry with { Version = texture.Version, PointFilter = texture.PointFilter };
        }
        _entries[texture] = entry with { LastSeenFrame = _frame };
        if (entry.Id != 0)
            texture.ReleasePixels();
        return entry.Id;
    }

    /// <summary>Ends a presented frame: releases what was destroyed or has gone unused too long.</summary>
    public void EndFrame()
    {
        foreach (var (texture, entry) in _entries)
        {
            // a texture without its pixels could not be uploaded again
            if (texture.IsDestroyed || (_frame - entry.LastSeenFrame >= EvictAfterFrames && texture.HasPixels))
            {
                _entries.Remove(texture);
                ReleaseEntry(entry);
            }
        }
        _frame++;
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values)
            ReleaseEntry(entry);
        _entries.Clear();
    }

    private Entry Upload(Texture2D texture)
    {
        uint id = texture.HasPixels ? uploader.Create(texture) : 0;
        if (id == 0)
            EngineLog.LogWarning($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; it draws as plain colour.");
        return new Entry(id, texture.Version, texture.Width, texture.Height, texture.PointFilter, _frame);
    }

    private void ReleaseEntry(Entry entry)
    {
        if (entry.Id != 0)
            uploader.Release(entry.Id);
    }

    // Id 0 is kept too, so a texture the device refused is not offered again every frame.
    private readonly record struct Entry(uint Id, int Version, int Width, int Height, bool PointFilter, long LastSeenFrame);
}
