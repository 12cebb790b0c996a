namespace Velmora.Engine;

/// <summary>The device of machines without sound: voices "play" for the clip's length on the player's clock.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double End, bool Loop)> _voices = [];
    private int _next;

    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int voice = ++_next;
        _voices[voice] = (Now + clip.Length, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Now < v.End);

    public void Update()
    {
    }

    private static double Now => Player.Current?.Time.RealtimeSinceStartupAsDouble ?? 0;
}
