/*
 * Takes the place of the graphics device in the texture cache tests, logging calls as text and
 * keeping the ids in use in Live. Create adds an id and Release removes it, while Update and
 * SetFilter fail the test when given an id that is not live.
 */
namespace Velmora.Engine.Raylib.Tests;

/// <summary>A device that records what it was asked to do; it can be told to refuse new textures.</summary>
internal sealed class RecordingTextureUploader : ITextureUploader
{
    private uint _nextId;

    public List<string> Calls { get; } = [];

    public HashSet<uint> Live { get; } = [];

    public bool Refuse { get; set; }

    public uint Create(Texture2D texture)
    {
        if (Refuse)
        {
            Calls.Add($"refuse {texture.Name}");
            return 0;
        }
        // Counting up before use makes 1 the first id, which leaves 0 to mean no texture; a
        // refusal uses up no id.
        uint id = ++_nextId;
        Live.Add(id);
        Calls.Add($"create {id} {texture.Width}x{texture.Height} v{texture.Version} {(texture.PointFilter ? "point" : "linear")}");
        return id;
    }

    public void Update(uint id, Texture2D texture)
    {
        Assert.Contains(id, Live);
        Calls.Add($"update {id} v{texture.Version}");
    }

    public void SetFilter(uint id, bool pointFilter)
    {
        Assert.Contains(id, Live);
        Calls.Add($"filter {id} {(pointFilter ? "point" : "linear")}");
    }

    public void Release(uint id)
    {
        Assert.True(Live.Remove(id), $"texture {id} released twice or never made");
        Calls.Add($"release {id}");
    }
}
