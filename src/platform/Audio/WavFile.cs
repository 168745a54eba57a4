/*
 * Converts between float samples and 16-bit PCM WAV bytes, keeping no state between calls. The
 * path overload of Write creates the file and hands the sound's samples and rate to the stream
 * overload, which emits a 44-byte header and then the samples, each through ToPcm16. Read goes the
 * other way: it walks the file's chunks, takes the layout from the format chunk and returns at the
 * first data chunk, mixed down to one channel.
 */
using System.Buffers.Binary;

namespace Fletch.Platform.Audio;

/// <summary>Writes sounds as plain 16-bit PCM WAV files (mono), the format every sound tool opens.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="sound"/> to <paramref name="path"/>; samples beyond ±1 are clamped. Overwrites the file.</summary>
    public static void Write(string path, SoundBuffer sound)
    {
        // Checked before File.Create, which would already have emptied an existing file.
        ArgumentNullException.ThrowIfNull(sound);
        using var stream = File.Create(path);
        Write(stream, sound.Samples, sound.SampleRate);
    }

    /// <summary>Writes mono samples as a 16-bit WAV to a stream.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, so 236
        // here and 244 in the file.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        // Bytes per second: one channel of 2 bytes a sample, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        var data = new byte[dataBytes];
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale maps to ±32767, so −32768 is never written; 0.5 becomes 16384.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), ToPcm16(samples[i]));
        }

        stream.Write(data);
    }

    /// <summary>Reads the samples of a 16-bit mono or stereo WAV (stereo is averaged) and its rate; for checks and tests.</summary>
    public static float[] Read(string path, out int sampleRate)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{path}' is not a WAV file.");
        }

        var channels = 1;
        sampleRate = 0;
        // The first chunk follows the 12 bytes of "RIFF", size and "WAVE".
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                if (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14)) != 16)
                {
                    throw new InvalidDataException($"'{path}' is not 16-bit PCM.");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A declared size beyond the end of the file is cut to the bytes present, and the
                // integer divisions drop an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                var frames = System.Math.Min(size, bytes.Length - body) / 2 / channels;
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        // Dividing by 32768 keeps −32768 at exactly −1; a written 1 therefore
                        // reads back as about 0.99997.
                        sum += BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (((i * channels) + c) * 2))) / 32768f;
                    }

                    samples[i] = sum / channels;
                }

                return samples;
            }

            // Chunks are padded to an even length that the size leaves out: a size of 5 moves on
            // by 6.
            offset = body + size + (size & 1);
        }

        throw new InvalidDataException($"'{path}' has no data chunk.");
    }

    /// <summary>One sample as a 16-bit value, clamped.</summary>
    public static short ToPcm16(float sample) => (short)System.Math.Clamp(MathF.Round(sample * 32767f), -32767f, 32767f);
}
