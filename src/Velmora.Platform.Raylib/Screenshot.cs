/*
 * Reads the window's pixels back through raylib, encodes them as PNG in native memory and writes
 * that buffer to disk from .NET; a failed encoding or a path or file error becomes one line on the
 * given writer and a false result.
 */
using Raylib_cs;

namespace Velmora.Platform.Backend;

/// <summary>Saves what has been drawn to the window so far as a PNG.</summary>
internal static unsafe class Screenshot
{
    public static bool Save(string path, TextWriter error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Reads the framebuffer, so shapes still waiting in raylib's batch would be missing;
            // WindowHost.Loop flushes the batch first and calls this before EndDrawing.
            var image = Raylib.LoadImageFromScreen();
            try
            {
                int size = 0;
                // Always PNG, whatever the file's extension; .NET writes the file.
                byte* png;
                fixed (byte* ext = ".png\0"u8)
                {
                    png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                }
                if (png is null || size <= 0)
                {
                    error.WriteLine($"screenshot {path} not saved: the image could not be encoded");
                    return false;
                }
                try
                {
                    File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
                }
                finally
                {
                    // The PNG bytes are native memory the garbage collector does not track, so
                    // they are freed here even when the write throws.
                    Raylib.MemFree(png);
                }
                return true;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"screenshot {path} not saved: {e.Message}");
            return false;
        }
    }
}
