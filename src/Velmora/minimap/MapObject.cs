/*
 * Keeps one icon on the minimap panel in step with the object it stands for.
 * MiniMapController.RegisterMapObject adds this component to a new icon and calls
 * SetMiniMapEntityValues, which stores the references and places the icon once. From then on
 * FixedUpdate removes the icon when its owner is gone, or else runs PlaceIcon and then TurnIcon.
 * Both depend on state the controller owns: the pose it last gave the map camera, its current
 * target and its rotation settings. PlaceIcon hands over to PullOntoBorder for icons that must
 * stay within the map's shape.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Minimap;

/// <summary>One minimap icon: follows its owner's place as the overhead camera sees it, every physics step.</summary>
public class MapObject : Component
{
    public MiniMapEntity? linkedMiniMapEntity;
    public MiniMapController? mmc;
    public GameObject? owner;
    public Velmora.Platform.Engine.Camera? mapCamera;
    public Image? spr;
    public GameObject? panelGO;
    public Vector3 viewPortPos;
    public RectTransform? rt;
    public Vector3[] cornerss = new Vector3[4];
    public RectTransform? sprRect;
    public Vector2 screenPos;
    public Transform? miniMapTarget;

    /// <summary>
    /// Reused for every ray PullOntoBorder casts, so no array is allocated per step; it has room
    /// for 16 hits.
    /// </summary>
    private readonly RaycastHit2D[] hits = new RaycastHit2D[16];

    /// <summary>
    /// Must run before the first physics step, because FixedUpdate destroys an icon whose owner is
    /// still null. Sprite and size are taken from the entity only here, while its rotation and
    /// clamp settings are read again at each placing.
    /// </summary>
    public void SetMiniMapEntityValues(MiniMapController controller, MiniMapEntity entity, GameObject attachedGO, Velmora.Platform.Engine.Camera? renderCamera, GameObject? parentPanelGO)
    {
        linkedMiniMapEntity = entity;
        owner = attachedGO;
        mapCamera = renderCamera;
        panelGO = parentPanelGO;
        spr = GetComponent<Image>();
        if (spr is not null)
        {
            spr.sprite = entity.icon;
        }
        sprRect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        sprRect.sizeDelta = entity.size;
        rt = panelGO?.GetComponent<RectTransform>();
        mmc = controller;
        miniMapTarget = controller.target;
        if (panelGO is not null)
        {
            transform.SetParent(panelGO.transform, false);
        }
        PlaceIcon();
        TurnIcon();
    }

    protected override void FixedUpdate()
    {
        // Tested before the check on drawing, so the icon of a destroyed owner goes even while
        // nothing is drawn.
        if (owner is null || owner.destroyed)
        {
            Destroy(gameObject);
            return;
        }
        if (panelGO is not null && transform.parent != panelGO.transform)
        {
            transform.SetParent(panelGO.transform, false);
        }
        // The icons are no pointer targets and nothing else reads where they sit: with nothing
        // drawn they can stay put.
        if (World.IsDrawn)
        {
            PlaceIcon();
            TurnIcon();
        }
    }

    private void PlaceIcon()
    {
        if (owner is null || mapCamera is null || rt is null || sprRect is null || linkedMiniMapEntity is null || mmc is null)
        {
            return;
        }
        var panel = rt.WorldRect;
        cornerss[0] = new Vector3(panel.x, panel.y + panel.height, 0);
        cornerss[1] = new Vector3(panel.x, panel.y, 0);
        cornerss[2] = new Vector3(panel.x + panel.width, panel.y, 0);
        cornerss[3] = new Vector3(panel.x + panel.width, panel.y + panel.height, 0);

        var texSize = mapCamera.targetTexture?.Size ?? panel.Size;
        var p = mapCamera.WorldToScreenPoint(owner.transform.position, texSize);
        // The camera's pixels run up from the bottom; canvas units run down from the top.
        float sx = panel.width / MathF.Max(1f, texSize.X);
        float sy = panel.height / MathF.Max(1f, texSize.Y);
        screenPos = new Vector2(p.X * sx, p.Y * sy);
        // Measured from the panel's middle, to match the centre anchors set below. With a 400
        // pixel square texture on a 200 unit panel, pixel (300, 300) scales to (150, 150) and
        // gives (50, -50): right of the middle and above it.
        var centred = new Vector2(screenPos.X - panel.width / 2f, -(screenPos.Y - panel.height / 2f));
        sprRect.anchorMin = sprRect.anchorMax = sprRect.pivot = new Vector2(0.5f, 0.5f);
        sprRect.anchoredPosition = centred;

        var e = linkedMiniMapEntity;
        // Only owners nearer to the target than clampDist are held at the border; farther ones
        // keep their projected place, even outside the panel.
        if (e.clampInBorder && mmc.target is not null && Vector3.Distance(owner.transform.position, mmc.target.position) < e.clampDist)
        {
            PullOntoBorder(panel);
        }
    }

    private void PullOntoBorder(Rect panel)
    {
        if (mmc?.shapeColliderGO is null || sprRect is null)
        {
            return;
        }
        // Reads the rectangle after PlaceIcon has moved it, so the ray starts at the unclamped
        // place and runs towards the panel's middle.
        var from = sprRect.WorldRect.Center;
        var to = panel.Center;
        int n = World.Physics2D.RaycastAll(from, to - from, hits);
        for (int i = 0; i < n; i++)
        {
            // The border shape is recognised by its object's name, so renaming it or giving
            // another collider the same name changes the result. Without a match the icon stays
            // where PlaceIcon put it.
            if (hits[i].collider.gameObject.name == mmc.shapeColliderGO.name)
            {
                sprRect.anchoredPosition = hits[i].point - panel.Center;
                return;
            }
        }
    }

    private void TurnIcon()
    {
        if (linkedMiniMapEntity is null || mmc is null || owner is null)
        {
            return;
        }
        // Cars register before the map is told whom to follow: read the map's target now.
        miniMapTarget = mmc.target ?? miniMapTarget;
        var e = linkedMiniMapEntity;
        var u = e.upAxis;
        int axis;
        float ua;
        // The up axis must be exactly one unit along Y, Z or X, in either direction; any other
        // vector leaves the icon's angle untouched.
        if (MathF.Abs(u.Y) == 1f)
        {
            axis = 1;
            ua = u.Y;
        }
        else if (MathF.Abs(u.Z) == 1f)
        {
            axis = 2;
            ua = u.Z;
        }
        else if (MathF.Abs(u.X) == 1f)
        {
            axis = 0;
            ua = u.X;
        }
        else
        {
            return;
        }
        float R = e.rotation;
        float theta;
        if (e.rotateWithObject)
        {
            float ownerAngle = Component(owner.transform.eulerAngles, axis);
            if (mmc.rotateWithTarget)
            {
                float targetAngle = miniMapTarget is null ? 0f : Component(miniMapTarget.eulerAngles, axis);
                // The map itself turns with the target, so only the difference in heading shows.
                // With R and the camera's Z at 0 and ua at 1, a target at 90 degrees and an owner
                // at 30 give 60; the target's own icon stays at 0.
                theta = R + ua * ((targetAngle - mmc.rotationOfCam.Z) - ownerAngle);
            }
            else
            {
                theta = R - ua * ownerAngle;
            }
        }
        else
        {
            theta = Component(transform.localEulerAngles, axis) + R;
        }
        transform.localEulerAngles = new Vector3(0, 0, theta);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
