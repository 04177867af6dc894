using Raylib_cs;
using Velmora.Platform.Backend.UI;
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
            Raylib.SetWindowIcon(SpriteCache.ImageOf(icon, px));
        }
    }
}
