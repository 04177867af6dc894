using Raylib_cs;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Backend;

/// <summary>Gives the window the game's own icon (GLFW copies the pixels at once).</summary>
internal static unsafe class WindowIcon
{
    public static void Set(Sprite icon)
    {
        fixed (Color32* px = icon.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
