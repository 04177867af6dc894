using Raylib_cs;
using Velmora.Platform.Backend.UI;

namespace Velmora.Tests.Backend;

public class CoveredPanelTests
{
    public static TheoryData<float[], string> Plans => new()
    {
        // panel x, y, w, h, radius; face x, y, w, h, radius, alpha
        { [0, 0, 300, 64, 18, 2, 2, 296, 60, 16, 209], "Ring" },
        { [0, 0, 300, 64, 0, 3, 3, 294, 58, 0, 120], "Ring" },
        { [0, 0, 240, 240, 16, 8, 8, 224, 224, 0, 255], "Bands" },
        // A translucent square face in a rounded panel: the panel's corners show through it.
        { [0, 0, 240, 240, 16, 8, 8, 224, 224, 0, 254], "None" },
        // Inner corners that do not follow the outer ones.
        { [0, 0, 300, 64, 18, 2, 2, 296, 60, 12, 209], "None" },
        // Uneven margins.
        { [0, 0, 300, 64, 18, 2, 3, 296, 59, 16, 209], "None" },
        { [0, 0, 300, 64, 18, 2, 2, 295, 60, 16, 209], "None" },
        // A one-pixel ring would be drawn as lines, not as the panel's pixels.
        { [0, 0, 300, 64, 17, 1, 1, 298, 62, 16, 209], "None" },
        // Pills: both ends round (radii held to half the height) keep the margin; one held alone does not.
        { [0, 0, 200, 30, 30, 2, 2, 196, 26, 30, 200], "Ring" },
        { [0, 0, 200, 30, 14, 2, 2, 196, 26, 14, 200], "None" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_panel_is_painted_round_its_face_only_where_the_two_outlines_keep_one_margin(float[] v, string expected)
    {
        var kind = CoveredPanel.Plan(new Rectangle(v[0], v[1], v[2], v[3]), v[4], new Rectangle(v[5], v[6], v[7], v[8]), v[9], (byte)v[10], out _);
        Assert.Equal(expected, kind.ToString());
    }

    [Theory]
    [InlineData(255, 255)]
    [InlineData(209, 230)]
    [InlineData(120, 40)]
    [InlineData(0, 180)]
    public void The_blended_face_colour_lands_where_the_two_layers_did(byte topAlpha, byte underAlpha)
    {
        var top = new Color((byte)40, (byte)50, (byte)90, topAlpha);
        var under = new Color((byte)200, (byte)220, (byte)250, underAlpha);
        var one = CoveredPanel.Over(top, under);
        foreach (var back in new[] { new Color(0, 0, 0, 255), new Color(255, 255, 255, 255), new Color(250, 120, 10, 255) })
        {
            var twice = Blend(top, Blend(under, back));
            var once = Blend(one, back);
            Assert.InRange(Math.Abs(twice.R - once.R), 0, 1);
            Assert.InRange(Math.Abs(twice.G - once.G), 0, 1);
            Assert.InRange(Math.Abs(twice.B - once.B), 0, 1);
        }
    }

    private static Color Blend(Color src, Color dst)
    {
        float a = src.A / 255f;
        return new Color((byte)MathF.Round(src.R * a + dst.R * (1 - a)), (byte)MathF.Round(src.G * a + dst.G * (1 - a)), (byte)MathF.Round(src.B * a + dst.B * (1 - a)), (byte)255);
    }
}
