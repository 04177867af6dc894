using Velmora.Platform.Engine;

namespace Velmora.Cars;

/// <summary>A car's body colour, and the means to paint its body another (the scene fills both).</summary>
public class CarPaint : Component
{
    public Color paint;

    /// <summary>Builds the car's body mesh in a given colour.</summary>
    public Func<Color, Mesh>? bodyIn;

    public MeshRenderer? body;

    /// <summary>Gives the body <paramref name="colour"/>; without a body or a builder nothing changes.</summary>
    public void Repaint(Color colour)
    {
        if (bodyIn is null || body is null)
        {
            return;
        }
        body.mesh = bodyIn(colour);
        paint = colour;
    }

    /// <summary>Straight-line distance between two colours' red, green and blue (alpha ignored).</summary>
    public static float Distance(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }
}
