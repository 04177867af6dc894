using Raylib_cs;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The per-pixel mesh shader (<c>lit.vs</c>, <c>lit.fs</c>), compiled at start: the high level
/// draws what moves and shines (paint, glass) with it, so the sun's highlight and the lamps
/// move across a face instead of lighting it whole. Per frame it takes the sun, sky, fog and
/// lamps; per draw the surface's glow, gloss and grain.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <param name="grain">The surface grain texture.</param>
    public LitShader(Texture2D grain)
    {
        Glossy = new Variant(ShaderFiles.Load("lit.vs", "lit.fs", "#define MAX_LIGHTS 8\n"), grain);
    }

    public Variant Glossy { get; }

    public void Dispose() => Glossy.Dispose();

    /// <summary>The per-vertex variant's uniforms, and the grain the surface's pattern lays on.</summary>
    internal sealed class Variant : WorldShader.Lit
    {
        private readonly int pattern;

        public Variant(Shader shader, Texture2D grain) : base(shader, 8)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = grain;
            pattern = Location("pattern");
        }

        public override void SetSurface(SurfaceMaterial? surface)
        {
            base.SetSurface(surface);
            int kind = surface is null ? 0 : (int)surface.pattern;
            Raylib.SetShaderValue(Material.Shader, pattern, &kind, ShaderUniformDataType.Int);
        }
    }
}
