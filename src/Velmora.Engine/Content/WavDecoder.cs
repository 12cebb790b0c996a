/*
 * Walks the chunks of a RIFF file from offset 12 until the sample chunk, which ends the search and
 * becomes the clip. ReadFormat must have accepted a format chunk before that, since its channel
 * count and frequency go into the clip. Other chunks are skipped by their size, and input that
 * can't be used throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Velmora.Engine;

/// <summary>Reads a RIFF/WAVE file of 16-bit PCM samples, mono or stereo, into a clip.</summary>
internal static class WavDecoder
{
    private const ushort Pcm = 1;
    private const ushort Extensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"sound '{name}' is not a WAVE file");
        int channels = 0, frequency = 0;
        bool haveFormat = false;
        int offset = 12;
        // Fewer than 8 bytes left can't hold a chunk header, so the walk ends there.
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            // Kept as long because an unsigned 32-bit size may exceed int; the check below makes
            // the later casts to int fit.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size > wav.Length - body)
                throw new InvalidDataException($"sound '{name}' is cut short");
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, frequency) = ReadFormat(name, chunk);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException($"sound '{name}' has its samples before its format");
                // Two bytes per sample, with stereo channels left interleaved; an odd last byte is
                // dropped, so 5 bytes give 2 samples.
                var samples = new short[chunk.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                return new AudioClip(name, samples, channels, frequency);
            }
            // chunks are padded to an even length
            offset = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"sound '{name}' has no samples");
    }

    private static (int Channels, int Frequency) ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
            throw new InvalidDataException($"sound '{name}' has a short format chunk");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        int frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // The extensible form keeps its actual format code in the first two bytes of the
        // sub-format at offset 24, hence the 26 bytes needed. A shorter chunk keeps 0xFFFE and is
        // refused by the next check.
        if (format == Extensible && chunk.Length >= 26)
            format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        if (format != Pcm || bits != 16)
            throw new InvalidDataException($"sound '{name}' is not 16-bit PCM (format {format}, {bits} bits)");
        if (channels is < 1 or > 2 || frequency <= 0)
            throw new InvalidDataException($"sound '{name}' has {channels} channels at {frequency} Hz; clips are mono or stereo");
        return (channels, frequency);
    }
}
