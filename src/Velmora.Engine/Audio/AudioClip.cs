/*
 * Holds one sound as samples plus the layout needed to read them; the constructor refuses unusable
 * layouts, so the length never divides by zero.
 */
namespace Velmora.Engine;

/// <summary>Decoded sound: interleaved 16-bit samples at a sample rate.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, short[] samples, int channels, int frequency) : base(name)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "Clips have one or two channels.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency));
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public short[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>
    /// Samples counts both channels: 88200 samples in stereo at 44100 Hz last 1 second, not 2.
    /// </summary>
    public float Length => Samples.Length / (float)(Channels * Frequency);
}
