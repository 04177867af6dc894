using Raylib_cs;
using EngineRenderTexture = Velmora.Platform.Engine.UI.RenderTexture;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// GPU render targets for the engine's off-screen images: made the first time a camera renders
/// into one, freed when the game releases it or when nothing has used it for a while. A new
/// engine image (a rebuilt minimap) gets new targets; the old ones go when it is released.
/// <para>
/// Each image has two targets used in turn: a camera renders into one while the screen shows
/// the other, finished the frame before. Showing an image in the same frame it was drawn makes
/// a software renderer stop and finish the whole 3D view first; one frame of delay on the
/// minimap costs nothing to the eye and removes that stall.
/// </para>
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    public const int KeepFrames = 120;

    private readonly Dictionary<EngineRenderTexture, Entry> entries = [];
    private int frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        foreach (var (rt, e) in entries)
        {
            if (rt.Released || frame - e.LastUsed > KeepFrames)
            {
                e.Unload();
                entries.Remove(rt);
            }
            else if (e.RenderedFrame == frame - 1)
            {
                // Last frame's drawing becomes what the screen shows.
                e.Flip();
            }
        }
    }

    /// <summary>Whether a picture of <paramref name="rt"/> is held (drawn before and not let go since).</summary>
    public bool Holds(EngineRenderTexture rt) => !rt.Released && entries.ContainsKey(rt);

    /// <summary>The target a camera renders into this frame; false for a released image.</summary>
    public bool TryGetForRendering(EngineRenderTexture rt, out RenderTexture2D target)
    {
        if (rt.Released)
        {
            target = default;
            return false;
        }
        if (!entries.TryGetValue(rt, out var e))
        {
            e = new Entry(Load(rt), Load(rt));
            entries[rt] = e;
        }
        e.LastUsed = frame;
        e.RenderedFrame = frame;
        e.BackRendered = true;
        target = e.Back;
        return true;
    }

    /// <summary>The texture an image shows; false until a camera has rendered into it.</summary>
    public bool TryGetForDrawing(EngineRenderTexture rt, out Texture2D texture)
    {
        texture = default;
        if (rt.Released || !entries.TryGetValue(rt, out var e))
        {
            return false;
        }
        e.LastUsed = frame;
        if (e.FrontRendered)
        {
            texture = e.Front.Texture;
            return true;
        }
        if (e.BackRendered)
        {
            // The very first frame: nothing older to show yet.
            texture = e.Back.Texture;
            return true;
        }
        return false;
    }

    private static RenderTexture2D Load(EngineRenderTexture rt)
    {
        var t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            e.Unload();
        }
        entries.Clear();
    }

    private sealed class Entry(RenderTexture2D front, RenderTexture2D back)
    {
        public RenderTexture2D Front { get; private set; } = front;
        public RenderTexture2D Back { get; private set; } = back;
        public bool FrontRendered { get; private set; }
        public bool BackRendered { get; set; }
        public int RenderedFrame { get; set; } = -1;
        public int LastUsed { get; set; }

        public void Flip()
        {
            (Front, Back) = (Back, Front);
            (FrontRendered, BackRendered) = (BackRendered, FrontRendered);
        }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Front);
            Raylib.UnloadRenderTexture(Back);
        }
    }
}
