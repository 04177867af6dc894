using System.Numerics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Engine;

/// <summary>
/// A camera. The window draws the enabled camera of highest <see cref="depth"/> that has no
/// target image to the screen; a camera with a <see cref="targetTexture"/> renders into it.
/// Perspective uses a vertical field of view in degrees; orthographic a half-height in world units.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public float depth { get; set; }
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask { get; set; } = ~0;

    public Color backgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>Pixel size of what this camera renders to, given the window's size.</summary>
    public Vector2 PixelSize(Vector2 screen) => targetTexture is { } t ? t.Size : screen;

    /// <summary>View matrix (world to camera, camera looking along its +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point in this camera's pixels: x right, y up from the bottom-left corner, z the
    /// distance in front of the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 pixelSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float aspect = pixelSize.Y > 0 ? pixelSize.X / pixelSize.Y : 1f;
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X * f / (aspect * z);
            ny = v.Y * f / z;
        }
        return new Vector3((nx + 1f) / 2f * pixelSize.X, (ny + 1f) / 2f * pixelSize.Y, v.Z);
    }

    /// <summary>The camera that draws to the screen: enabled, no target image, highest depth.</summary>
    public static Camera? ScreenCamera(World world)
    {
        Camera? best = null;
        foreach (var c in world.ComponentsOf<Camera>())
        {
            var cam = (Camera)c;
            if (cam.isActiveAndEnabled && cam.targetTexture is null && (best is null || cam.depth >= best.depth))
            {
                best = cam;
            }
        }
        return best;
    }
}

/// <summary>Draws a mesh with the object's transform. Static renderers are drawn from cached geometry.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? meshValue;

    /// <summary>The mesh drawn: the one set, else the one <see cref="meshSource"/> makes on the first read.</summary>
    public Mesh? mesh
    {
        get => meshValue ??= meshSource?.Invoke();
        set => meshValue = value;
    }

    /// <summary>
    /// Makes the mesh when something first reads <see cref="mesh"/> (the window, to draw it), so
    /// geometry only a drawing needs is never made in a run that draws nothing.
    /// </summary>
    public Func<Mesh?>? meshSource { get; set; }
    public Color tint { get; set; } = Color.white;

    /// <summary>Unlit meshes ignore the sun (sky, painted lines, light sources).</summary>
    public bool unlit { get; set; }

    /// <summary>The surface's colour, glow and gloss; null draws the vertex colours matte.</summary>
    public SurfaceMaterial? material { get; set; }

    /// <summary>Whether the mesh throws a sun shadow (off for flat ground, roads, glass).</summary>
    public bool castShadows { get; set; } = true;
}

/// <summary>Text placed in the 3D world, facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;

    /// <summary>Height of a capital letter in world units.</summary>
    public float characterSize { get; set; } = 1f;
}

/// <summary>
/// A light. The first enabled <see cref="LightType.Directional"/> light is the scene's sun and
/// holds its sky, ambient and fog colours; point and spot lights (street lamps, headlights)
/// light what lies within <see cref="range"/> of them, the nearest few to the camera on the
/// levels above <see cref="RenderQuality.Low"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;

    /// <summary>Point and spot lights: reach in world units (the light fades to nothing there).</summary>
    public float range { get; set; } = 12f;

    /// <summary>Point and spot lights: a multiplier on <see cref="color"/>.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>Spot lights: the full cone angle in degrees, along <see cref="direction"/>.</summary>
    public float spotAngle { get; set; } = 70f;

    public Color color { get; set; } = Color.white;
    public Color ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color skyTop { get; set; } = new(0.35f, 0.55f, 0.9f);
    public Color skyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color fogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float fogDistance { get; set; } = 600f;

    /// <summary>Direction the light travels (from the sun towards the ground).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The scene's sun: its first enabled directional light, or null.</summary>
    public static Light? Sun(World world)
    {
        var lights = world.ComponentsOf<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = (Light)lights[i];
            if (l.type == LightType.Directional && l.isActiveAndEnabled)
            {
                return l;
            }
        }
        return null;
    }
}

public enum LightType
{
    /// <summary>The sun (or moon): parallel rays along the light's forward.</summary>
    Directional,

    /// <summary>All round from a point (a street lamp's pool, a lit window).</summary>
    Point,

    /// <summary>A cone along the light's forward (a headlight).</summary>
    Spot,
}

/// <summary>Streaks drawn around an object while shown (the boost's speed effect).</summary>
public sealed class SpeedEffect : Component
{
    public Color color { get; set; } = new(0.6f, 0.85f, 1f, 0.8f);
    public int streaks { get; set; } = 24;
}
