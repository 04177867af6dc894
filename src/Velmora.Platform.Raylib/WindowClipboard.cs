using Raylib_cs;

namespace Velmora.Platform.Backend;

/// <summary>The window's own clipboard (raylib's, on every system), for sharing.</summary>
public static class WindowClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when no window is open to own it.</summary>
    public static bool TrySet(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetClipboardText(text);
        return true;
    }
}
