/*
 * Hands out voice numbers and tracks the playing ones in a set, with no sound made. Nothing but
 * Stop ends a voice, so a clip started without loop also counts as playing until then.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Voices play until stopped; <see cref="Started"/> lists the clip of every start in order.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly HashSet<int> _playing = [];
    private int _next;

    public List<string> Started { get; } = [];

    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Started.Add(clip.Name);
        // The first voice is 1, the second 2; stopped numbers are not reused.
        _playing.Add(++_next);
        return _next;
    }

    public void Stop(int voice) => _playing.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _playing.Contains(voice);

    public void Update()
    {
    }
}
