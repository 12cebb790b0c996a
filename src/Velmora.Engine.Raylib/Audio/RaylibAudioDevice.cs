using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Plays clips on the sound card. Each clip is converted once to a device sound; every voice is an alias
/// of it, so one clip can play on several voices with their own volume. Looping voices are restarted by
/// <see cref="Update"/> when they run out.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>Opens the sound card, or gives the silent device (with one warning) on machines without one.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        // A machine without a sound card fails here with a page of driver messages; one warning says it all.
        using (AlsaErrorSilencer.Silence())
        using (RaylibLog.Mute())
            Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
            return new RaylibAudioDevice();
        EngineLog.LogWarning("No audio device could be opened; sound is off.");
        return new SilentAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int handle = ++_nextVoice;
        if (_disposed || clip.IsDestroyed || SoundFor(clip) is not { } source)
            return handle;
        var alias = Rl.LoadSoundAlias(source.Sound);
        Rl.SetSoundVolume(alias, volume);
        Rl.PlaySound(alias);
        source.Voices++;
        _voices[handle] = new Voice(clip, alias, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            End(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            Rl.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Rl.IsSoundPlaying(v.Alias));

    public void Update()
    {
        foreach (var (handle, voice) in _voices)
        {
            if (voice.Clip.IsDestroyed || !(voice.Loop || Rl.IsSoundPlaying(voice.Alias)))
            {
                _voices.Remove(handle);
                End(voice);
            }
            else if (!Rl.IsSoundPlaying(voice.Alias))
                Rl.PlaySound(voice.Alias);
        }
        foreach (var (clip, sound) in _clips)
        {
            if (clip.IsDestroyed && sound.Voices == 0)
            {
                _clips.Remove(clip);
                Rl.UnloadSound(sound.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices.Values)
            End(voice);
        _voices.Clear();
        foreach (var sound in _clips.Values)
            Rl.UnloadSound(sound.Sound);
        _clips.Clear();
        Rl.CloseAudioDevice();
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known))
            return known;
        int frames = clip.Samples.Length / clip.Channels;
        if (frames == 0)
            return null;
        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            // The device converts and copies the samples; the managed array is only read here.
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }
        if (!Rl.IsSoundValid(sound))
        {
            EngineLog.LogWarning($"Audio clip '{clip.Name}' could not be loaded for playback.");
            return null;
        }
        var loaded = new ClipSound(sound);
        _clips[clip] = loaded;
        return loaded;
    }

    private void End(Voice voice)
    {
        Rl.StopSound(voice.Alias);
        Rl.UnloadSoundAlias(voice.Alias);
        if (_clips.TryGetValue(voice.Clip, out var source))
            source.Voices--;
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        // aliases alive on this sound; it is unloaded only when none is left
        public int Voices { get; set; }
    }

    private readonly record struct Voice(AudioClip Clip, Sound Alias, bool Loop);
}
