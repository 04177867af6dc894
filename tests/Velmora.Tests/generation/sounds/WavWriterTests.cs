/*
 * Writes small clips to memory and checks the bytes against the WAV layout: a 44-byte header, then
 * 16-bit samples. The header test reads the fields one after another, so its assertions have to
 * stay in file order. The sample test goes straight to a fixed offset and relies on that header
 * size.
 */
using System.Text;
using Velmora.Generation.Sounds;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Generation.Sounds;

public class WavWriterTests
{
    static byte[] Write(AudioClip clip)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(clip, stream);
        return stream.ToArray();
    }

    [Theory]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    public void Header_describes_16_bit_pcm_of_the_clip(int rate, int channels)
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], rate, channels);
        var bytes = Write(clip);
        using var r = new BinaryReader(new MemoryStream(bytes));
        string Tag() => Encoding.ASCII.GetString(r.ReadBytes(4));

        Assert.Equal("RIFF", Tag());
        // The size field leaves out the eight bytes of the tag and itself: six samples make a
        // 56-byte file, so it holds 48.
        Assert.Equal(bytes.Length - 8, r.ReadInt32());
        Assert.Equal("WAVE", Tag());
        Assert.Equal("fmt ", Tag());
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());
        Assert.Equal(channels, r.ReadInt16());
        Assert.Equal(rate, r.ReadInt32());
        Assert.Equal(rate * channels * 2, r.ReadInt32());
        Assert.Equal(channels * 2, r.ReadInt16());
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", Tag());
        Assert.Equal(clip.Samples.Length * 2, r.ReadInt32());
        Assert.Equal(bytes.Length, r.BaseStream.Position + clip.Samples.Length * 2);
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767. A quarter is 8191.75 and rounds to
    /// 8192; values beyond 1 are clamped and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.25f, 8192)]
    [InlineData(-0.25f, -8192)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_stored_as_clamped_little_endian_16_bit(float sample, short expected)
    {
        var bytes = Write(new AudioClip("t", [0f, sample], 22050));
        // Skips the 44 header bytes and the two of the first sample.
        Assert.Equal(expected, BitConverter.ToInt16(bytes, 46));
    }
}
