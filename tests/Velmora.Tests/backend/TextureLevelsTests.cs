using Velmora.Platform.Backend.Render;

namespace Velmora.Tests.Backend;

/// <summary>Mipmap levels worked out on the CPU for the textures made in code.</summary>
public class TextureLevelsTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 5)]
    [InlineData(4, 3, 21)]
    [InlineData(256, 9, 87381)]
    public void A_chain_runs_down_to_one_texel(int size, int levels, int texels)
    {
        Assert.Equal(levels, TextureLevels.Count(size));
        Assert.Equal(texels, TextureLevels.Make(size, static (_, _, _) => 0u).Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_two_by_two_above_it_per_channel()
    {
        // Red: x and y picked apart; green: a checker; blue: one bright corner; alpha: all but one.
        static uint Texel(int x, int y, int size) =>
            (uint)(x * 10 + y * 100) | (uint)((x + y) % 2 * 255) << 8 | (x == 0 && y == 0 ? 200u : 0u) << 16 | (x == 3 && y == 3 ? 0u : 255u) << 24;
        var p = TextureLevels.Make(4, Texel);

        // Level 1 starts after the 16 texels of level 0; its top-left is the average of (0,0), (1,0), (0,1), (1,1).
        uint topLeft = p[16];
        Assert.Equal((0 + 10 + 100 + 110 + 2) / 4, (int)(topLeft & 0xFF));
        Assert.Equal((0 + 255 + 255 + 0 + 2) / 4, (int)(topLeft >> 8 & 0xFF));
        Assert.Equal(50, (int)(topLeft >> 16 & 0xFF));
        Assert.Equal(255, (int)(topLeft >> 24));
        // Its bottom-right holds the one clear texel: alpha (255 * 3 + 0 + 2) / 4.
        Assert.Equal(191, (int)(p[19] >> 24));
        // The last level averages level 1: green half on, blue an eighth.
        uint last = p[20];
        Assert.Equal(128, (int)(last >> 8 & 0xFF));
        Assert.Equal((50 + 0 + 0 + 0 + 2) / 4, (int)(last >> 16 & 0xFF));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(96)]
    public void A_size_that_halves_unevenly_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureLevels.Make(size, static (_, _, _) => 0u));
}
