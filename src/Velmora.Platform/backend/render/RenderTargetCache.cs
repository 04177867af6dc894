using Raylib_cs;
using EngineRenderTexture = Velmora.Platform.Engine.UI.RenderTexture;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// GPU render targets for the engine's off-screen images: made the first time a camera renders
/// into one, freed when the game releases it or when nothing has used it for a while. A new
/// engine image (a rebuilt minimap) gets a new target; the old one goes when released.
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
                Raylib.UnloadRenderTexture(e.Target);
                entries.Remove(rt);
            }
        }
    }

    /// <summary>The target a camera renders into; false for a released image.</summary>
    public bool TryGetForRendering(EngineRenderTexture rt, out RenderTexture2D target)
    {
        if (rt.Released)
        {
            target = default;
            return false;
        }
        if (!entries.TryGetValue(rt, out var e))
        {
            var t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            e = new Entry(t);
            entries[rt] = e;
        }
        e.LastUsed = frame;
        e.Rendered = true;
        target = e.Target;
        return true;
    }

    /// <summary>The texture an image shows; false until a camera has rendered into it.</summary>
    public bool TryGetForDrawing(EngineRenderTexture rt, out Texture2D texture)
    {
        if (!rt.Released && entries.TryGetValue(rt, out var e) && e.Rendered)
        {
            e.LastUsed = frame;
            texture = e.Target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
        entries.Clear();
    }

    private sealed class Entry(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; } = target;
        public int LastUsed { get; set; }
        public bool Rendered { get; set; }
    }
}
