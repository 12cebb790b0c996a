namespace Velmora.Engine;

/// <summary>Plays one clip at a time on the running player's audio device.</summary>
public sealed class AudioPlayer : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1; applies to the sound playing now as well.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
                Device.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning, stopping what this player was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || Clip.IsDestroyed)
            return;
        _voice = Device.Play(Clip, _volume, Loop);
    }

    /// <summary>Plays a clip once beside whatever this player plays (a UI click, a hit sound).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Device.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), loop: false);

    public void Stop()
    {
        if (_voice == 0)
            return;
        Device.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    private static IAudioDevice Device => Player.Require().Backend.Audio;
}
