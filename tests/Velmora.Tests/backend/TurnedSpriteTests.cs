using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Backend.UI;

namespace Velmora.Tests.Backend;

public class TurnedSpriteTests
{
    [Theory]
    // pivot, element angle (counter-clockwise on screen), raylib's angle (clockwise)
    [InlineData(0.5f, 0.5f, 30f, -30f)]
    [InlineData(0f, 0f, -90f, 90f)]
    [InlineData(1f, 0.5f, 180f, -180f)]
    public void A_turned_sprite_keeps_its_pivot_in_place(float px, float py, float degrees, float rotation)
    {
        var dest = new Rectangle(100, 50, 40, 20);
        var (placed, origin, turn) = ImageDrawer.Turned(dest, new Vector2(px, py), degrees);
        Assert.Equal(rotation, turn);
        // raylib turns the rectangle about placed.xy, which is the pivot's screen point.
        Assert.Equal(new Vector2(100 + px * 40, 50 + py * 20), new Vector2(placed.X, placed.Y));
        Assert.Equal(new Vector2(px * 40, py * 20), origin);
        Assert.Equal((40f, 20f), (placed.Width, placed.Height));
    }
}
