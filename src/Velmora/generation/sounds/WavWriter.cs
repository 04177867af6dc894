/*
 * Encodes a clip as WAV bytes in memory and sends them out in a single write. The path overload
 * creates or overwrites the file and hands it to the stream overload, which fills in the header
 * and converts the samples through ToPcm16. The stream overload leaves its stream open for the
 * caller to close.
 */
using System.Buffers.Binary;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Sounds;

/// <summary>Saves clips as plain 16-bit PCM WAV, which every audio tool opens.</summary>
public static class WavWriter
{
    const int HeaderBytes = 44;

    public static void Write(AudioClip clip, string path)
    {
        using var file = File.Create(path);
        Write(clip, file);
    }

    public static void Write(AudioClip clip, Stream output)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size counts what follows its own field, so 8 of the 44 header bytes are left
        // out: 1000 samples give 2000 data bytes and a size of 2036.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: mono at 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);

        var data = h[HeaderBytes..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], ToPcm16(clip.Samples[i]));
        }
        output.Write(bytes);
    }

    /// <summary>Symmetric scaling, so +1 and −1 are equally loud; out-of-range values clip, NaN is silence.</summary>
    internal static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
