namespace Velmora.Engine;

/// <summary>Plays clips on voices; a device without sound output accepts every call and plays nothing.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Starts the clip and returns a voice handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame so streaming devices can refill their buffers.</summary>
    void Update();
}
