using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The GLSL files in <c>render/shaders</c>, built into this assembly. Each is compiled once,
/// when the renderer starts; the defines name a variant of one file.
/// </summary>
internal static class ShaderFiles
{
    public static string Read(string name)
    {
        using var stream = typeof(ShaderFiles).Assembly.GetManifestResourceStream("shaders/" + name)
            ?? throw new InvalidOperationException($"shader file {name} is not in the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Compiles a vertex and fragment file (null vertex: raylib's own, which passes texture
    /// coordinates for full-screen passes) with the given defines.
    /// </summary>
    public static Shader Load(string? vertex, string fragment, string defines = "")
    {
        string head = "#version 330\n" + defines;
        var shader = Raylib.LoadShaderFromMemory(vertex is null ? null : head + Read(vertex), head + Read(fragment));
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"shader {vertex} + {fragment} did not compile");
        }
        return shader;
    }
}
