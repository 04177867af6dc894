using Raylib_cs;
using Velmora.Platform.Backend.UI;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Hands the driver what has been drawn so far. The software rasteriser starts on a frame's
/// triangles only when they are flushed: left to the swap, its threads wait while this thread
/// submits the whole frame, then this thread waits while they fill it. Flushing every couple of
/// thousand triangles lets the two overlap (a 1280×720 frame went from 7.7 to 5.9 ms). On a GPU a
/// flush only sends the queued commands a little early.
/// </summary>
internal static unsafe class DriverQueue
{
    /// <summary>Triangles submitted between flushes: fewer gains little and adds flushes.</summary>
    public const int FlushTriangles = 2000;

    // glFlush is OpenGL 1.0, exported by each system's own GL library.
    private static readonly IntPtr GlFlush = FontAtlas.FindGl("glFlush");

    /// <summary>Sends what rlgl has batched, then everything queued, on to be drawn.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)GlFlush)();
        }
    }
}
