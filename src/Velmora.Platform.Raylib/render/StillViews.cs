using System.Numerics;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;
using EngineRenderTexture = Velmora.Platform.Engine.UI.RenderTexture;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Decides whether an off-screen flat view (the minimap) must be drawn again this frame: not
/// while its camera has moved less than half a texel of its image and turned less than half a
/// texel at the image's corners, and nothing it sees (meshes, their contents and contact shadows
/// on its layers, the sun) has changed. Its last picture then shows the same pixels. A picture is never kept
/// more than <see cref="MaxAge"/> frames, for whatever else might have changed. Cameras with
/// perspective, and frames with gizmos, are always drawn.
/// </summary>
internal sealed class StillViews
{
    /// <summary>Frames a picture may be kept at most.</summary>
    public const int MaxAge = 30;

    private readonly Dictionary<EngineCamera, View> views = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineCamera> gone = [];
    private int frame;

    /// <summary>Pictures kept instead of drawn in the last frame, for tests and benchmarks.</summary>
    public int Kept { get; private set; }

    public void BeginFrame()
    {
        frame++;
        Kept = 0;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (camera, view) in views)
        {
            if (frame - view.Checked > MaxAge)
            {
                gone.Add(camera);
            }
        }
        foreach (var camera in gone)
        {
            views.Remove(camera);
        }
        gone.Clear();
    }

    /// <summary>
    /// True when <paramref name="camera"/> must render into <paramref name="target"/> this frame
    /// (and then remembers what it drew); always with <paramref name="lost"/>, when the window
    /// holds no picture of the target any more.
    /// </summary>
    public bool MustDraw(World world, EngineCamera camera, EngineRenderTexture target, Light? sun, bool gizmos, bool lost)
    {
        if (!views.TryGetValue(camera, out var view))
        {
            view = new View();
            views[camera] = view;
        }
        view.Checked = frame;
        bool still = !lost && !gizmos && camera.orthographic && ReferenceEquals(view.Target, target) && frame - view.Drawn < MaxAge
            && view.SameCamera(camera, target) && view.SameSun(sun) && view.SameContent(world, camera.cullingMask, record: false);
        if (still)
        {
            Kept++;
            return false;
        }
        view.Remember(world, camera, target, sun);
        view.Drawn = frame;
        return true;
    }

    private sealed class View
    {
        private readonly List<Seen> seen = [];
        private Vector3 position;
        private Quaternion rotation;
        private float size, near, far;
        private int mask;
        private bool orthographic;
        private Color background;
        private Light? sun;
        private Vector3 sunDirection;
        private Color sunColor, ambient;

        public EngineRenderTexture? Target { get; private set; }
        public int Drawn { get; set; } = int.MinValue / 2;
        public int Checked { get; set; }

        public void Remember(World world, EngineCamera camera, EngineRenderTexture target, Light? light)
        {
            Target = target;
            var t = camera.transform;
            position = t.position;
            rotation = t.rotation;
            size = camera.orthographicSize;
            near = camera.nearClipPlane;
            far = camera.farClipPlane;
            mask = camera.cullingMask;
            orthographic = camera.orthographic;
            background = camera.backgroundColor;
            sun = light;
            if (light is not null)
            {
                sunDirection = light.direction;
                sunColor = light.color;
                ambient = light.ambient;
            }
            SameContent(world, mask, record: true);
        }

        public bool SameCamera(EngineCamera camera, EngineRenderTexture target)
        {
            if (camera.orthographicSize != size || camera.nearClipPlane != near || camera.farClipPlane != far
                || camera.cullingMask != mask || !orthographic || camera.backgroundColor != background || target.Height <= 0)
            {
                return false;
            }
            var t = camera.transform;
            // World units per texel of the picture.
            float texel = 2f * size / target.Height;
            if (Vector3.Distance(t.position, position) >= 0.5f * texel)
            {
                return false;
            }
            // The turn moves the image's corners by its angle times their distance from the centre.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(t.rotation, rotation)));
            float angle = 2f * MathF.Acos(dot);
            float corner = 0.5f * MathF.Sqrt((float)target.Width * target.Width + (float)target.Height * target.Height);
            return angle * corner < 0.5f;
        }

        public bool SameSun(Light? light) =>
            ReferenceEquals(light, sun) && (light is null || (light.direction == sunDirection && light.color == sunColor && light.ambient == ambient));

        /// <summary>Compares (or with <paramref name="record"/>, records) what the view's layers hold.</summary>
        public bool SameContent(World world, int layers, bool record)
        {
            if (record)
            {
                seen.Clear();
            }
            int n = 0;
            var renderers = world.ComponentsOf<MeshRenderer>();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = (MeshRenderer)renderers[i];
                if ((layers & (1 << (r.gameObject.layer & 31))) == 0)
                {
                    continue;
                }
                var mesh = r.mesh;
                var s = new Seen(r, r.isActiveAndEnabled, mesh, mesh?.Version ?? 0, r.material, r.tint, r.unlit, r.transform.localToWorldMatrix);
                if (record)
                {
                    seen.Add(s);
                }
                else if (n >= seen.Count || !seen[n].Equals(s))
                {
                    return false;
                }
                n++;
            }
            var shadows = world.ComponentsOf<ContactShadow>();
            for (int i = 0; i < shadows.Count; i++)
            {
                var c = shadows[i];
                if ((layers & (1 << (c.gameObject.layer & 31))) == 0)
                {
                    continue;
                }
                var s = new Seen(c, c.isActiveAndEnabled, null, 0, null, default, false, c.transform.localToWorldMatrix);
                if (record)
                {
                    seen.Add(s);
                }
                else if (n >= seen.Count || !seen[n].Equals(s))
                {
                    return false;
                }
                n++;
            }
            return record || n == seen.Count;
        }
    }

    private readonly record struct Seen(Component Owner, bool Shown, Mesh? Mesh, int MeshVersion, SurfaceMaterial? Material, Color Tint, bool Unlit, Matrix4x4 Model);
}
