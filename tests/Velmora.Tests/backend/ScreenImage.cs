/*
 * Loads an image file through raylib and copies its pixels into a managed array, so that window
 * tests can compare shots, count colours and search regions without holding native memory. The
 * colour predicates at the end are meant to be passed to Find or applied to single pixels.
 */
using Raylib_cs;

namespace Velmora.Tests.Backend;

/// <summary>A saved screenshot's pixels, read back for assertions.</summary>
internal sealed class ScreenImage
{
    /// <summary>
    /// Stored row by row: in an image 640 wide, pixel (3, 2) sits at 2 * 640 + 3 = 1283.
    /// </summary>
    private readonly Color[] pixels;

    public ScreenImage(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even if a read throws.
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// x must stay below Width: a larger one lands in a following row.
    /// </summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>True when both images have the same size and pixels.</summary>
    public bool SameAs(ScreenImage other) => Width == other.Width && Height == other.Height && pixels.AsSpan().SequenceEqual(other.pixels);

    /// <summary>
    /// Packs red, green and blue into one integer, so pixels differing only in alpha count as one
    /// colour.
    /// </summary>
    public int DistinctColors() => pixels.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>Pixels matching <paramref name="match"/> inside a region: their count and mean x.</summary>
    public (int Count, double MeanX) Find(int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int count = 0;
        double sumX = 0;
        // The region is clipped to the image, and x1 and y1 are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(this[x, y]))
                {
                    count++;
                    sumX += x;
                }
            }
        }
        return (count, count > 0 ? sumX / count : double.NaN);
    }

    public static bool IsRed(Color c) => c.R > 150 && c.G < 70 && c.B < 70;
    public static bool IsBlue(Color c) => c.B > 150 && c.R < 70 && c.G < 110;
    /// <summary>
    /// Relative rather than absolute, so dark and bright greens both match.
    /// </summary>
    public static bool IsGreen(Color c) => c.G > c.R + 40 && c.G > c.B + 40;
    public static bool IsMagenta(Color c) => c.R > 200 && c.G < 100 && c.B > 160;
}
