/*
 * Runs the minimap: finds its panel images and camera, sizes the off-screen image and keeps the
 * camera over the target. OnEnable gathers the references and builds the first image, so it has to
 * run before objects are registered. Each LateUpdate then applies the look and size of the panel,
 * rebuilds the image if the window size has changed, and places the camera last. RegisterMapObject
 * creates an icon whose MapObject moves itself, reading the camera, target and rotation settings
 * held here. UnregisterMapObject finds that icon again through ownerIconMap.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;

namespace Velmora.Minimap;

/// <summary>
/// The overhead map of the race: an orthographic camera above <see cref="target"/> renders the
/// map layers into an off-screen image of the map panel's pixel size, and an icon follows
/// every registered object. Lives on the object named "CanvasMiniMap".
/// </summary>
public class MiniMapController : Component, IMiniMapFollow
{
    /// <summary>
    /// MapObject compares the name of this transform's object with the colliders its ray hits, to
    /// find the edge icons are held at.
    /// </summary>
    public Transform? shapeColliderGO;
    public RenderTexture? renderTex;
    public Material? mapMaterial;
    public List<MiniMapEntity>? miniMapEntities;
    public GameObject? iconPref;
    public Velmora.Platform.Engine.Camera? mapCamera;
    public Transform? target;
    /// <summary>
    /// All bits set, so every layer is drawn by default. The value reaches the camera in OnEnable
    /// only.
    /// </summary>
    public int minimapLayers = ~0;
    public bool showBackground;
    public Sprite? miniMapMask;
    public Sprite? miniMapBorder;
    public float miniMapOpacity = 1;
    public Vector3 miniMapScale = new(1, 1, 1);
    public Vector3 cameraOffset = new(0, 7.5f, 0);
    public float camSize = 15;
    public float camFarClip = 1000;
    public Vector3 rotationOfCam = new(90, 0, 0);
    public bool rotateWithTarget = true;

    /// <summary>Metres the camera sits ahead of the target along its level heading, so the map shows more of the road to come.</summary>
    public float lookAhead;
    public Dictionary<GameObject, GameObject> ownerIconMap = [];
    public GameObject? miniMapPanel;
    public Image? mapPanelMask;
    public Image? mapPanelBorder;
    public Image? mapPanel;
    public Color mapColor;
    public Color mapBorderColor;
    public RectTransform? mapPanelRect;
    public RectTransform? mapPanelMaskRect;
    public Vector3 prevRotOfCam;
    public Vector2 res;
    public Image? miniMapPanelImage;

    /// <summary>How many times the off-screen image has been built (the window rebuilds its copy each time).</summary>
    public int Builds { get; private set; }

    protected override void OnEnable()
    {
        ownerIconMap.Clear();
        // The parts are found by their place around the Mask: its own object holds the mask image,
        // its parent the border image and its first child the map panel.
        var mask = GetComponentInChildren<Mask>(true);
        if (mask is not null)
        {
            mapPanelMask = mask.GetComponent<Image>();
            mapPanelBorder = mask.transform.parent?.gameObject.GetComponent<Image>();
            miniMapPanel = mask.transform.childCount > 0 ? mask.transform.GetChild(0).gameObject : null;
            mapPanel = miniMapPanel?.GetComponent<Image>();
            mapColor = mapPanel?.color ?? Color.white;
            mapBorderColor = mapPanelBorder?.color ?? Color.white;
            mapPanelMaskRect = mask.GetComponent<RectTransform>();
            mapPanelRect = miniMapPanel?.GetComponent<RectTransform>();
        }
        mapCamera ??= GetComponentInChildren<Velmora.Platform.Engine.Camera>(true);
        if (mapCamera is not null)
        {
            mapCamera.cullingMask = minimapLayers;
            mapCamera.orthographic = true;
        }
        if (mapPanelRect is not null && mapPanelMaskRect is not null)
        {
            mapPanelRect.anchoredPosition = mapPanelMaskRect.anchoredPosition;
        }
        res = World.ScreenSize;
        miniMapPanelImage = mapPanel;
        if (miniMapPanelImage is not null)
        {
            miniMapPanelImage.enabled = !showBackground;
        }
        BuildRenderTexture();
    }

    private void BuildRenderTexture()
    {
        // Frees the previous image before its replacement is made; the material and the camera are
        // then both pointed at the new one.
        renderTex?.Release();
        var size = PanelPixelSize();
        renderTex = new RenderTexture((int)size.X, (int)size.Y, 24);
        if (mapMaterial is not null)
        {
            mapMaterial.mainTexture = renderTex;
        }
        if (mapCamera is not null)
        {
            mapCamera.targetTexture = renderTex;
        }
        if (mapPanelMask is not null)
        {
            var go = mapPanelMask.gameObject;
            go.SetActive(false);
            go.SetActive(true);
        }
        Builds++;
    }

    // The panel's size in window pixels, so the map is drawn one texel per pixel.
    private Vector2 PanelPixelSize()
    {
        var units = mapPanelRect?.rectSize ?? new Vector2(200, 200);
        // Canvas units to window pixels, by height alone for both axes. On a canvas 720 units high
        // in a window 1440 pixels high the scale is 2, so a 200 unit panel gets a 400 pixel image.
        float scale = World.ScreenSize.Y / MathF.Max(1f, World.CanvasSize.Y);
        return units * scale;
    }

    protected override void LateUpdate()
    {
        if (mapPanelMask is not null)
        {
            mapPanelMask.sprite = miniMapMask;
        }
        if (mapPanelBorder is not null)
        {
            mapPanelBorder.sprite = miniMapBorder;
            mapPanelBorder.transform.localScale = miniMapScale;
            // Only the alpha is replaced; the colour itself is the one read from the image in
            // OnEnable, so a colour set on the image elsewhere is overwritten each frame.
            mapBorderColor = mapBorderColor.WithAlpha(miniMapOpacity);
            mapPanelBorder.color = mapBorderColor;
        }
        if (mapPanel is not null)
        {
            mapColor = mapColor.WithAlpha(miniMapOpacity);
            mapPanel.color = mapColor;
        }
        if (mapPanelMaskRect is not null && mapPanelRect is not null)
        {
            var s = mapPanelMaskRect.sizeDelta;
            // Rounded to whole units before the panel copies the resulting size below.
            mapPanelMaskRect.sizeDelta = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            // The map panel sits inside the mask: same place, same size.
            mapPanelRect.anchorMin = mapPanelRect.anchorMax = mapPanelRect.pivot = new Vector2(0.5f, 0.5f);
            mapPanelRect.anchoredPosition = Vector2.Zero;
            mapPanelRect.sizeDelta = mapPanelMaskRect.rectSize;
        }
        if (miniMapPanelImage is not null)
        {
            miniMapPanelImage.enabled = !showBackground;
        }
        // Only a change of window size triggers a rebuild, since a new image each frame would be
        // costly. It comes after the panel has been resized, so the new image is measured from the
        // current panel.
        if (World.ScreenSize != res)
        {
            BuildRenderTexture();
            res = World.ScreenSize;
        }
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        if (mapCamera is null)
        {
            return;
        }
        mapCamera.orthographicSize = camSize;
        mapCamera.farClipPlane = camFarClip;
        if (target is not null)
        {
            // With the default camera rotation, a level target heading 90 degrees gives (90, 90,
            // 0): looking straight down, with the target's heading up the map. Otherwise the map
            // keeps a fixed direction.
            var angles = rotateWithTarget ? target.eulerAngles + rotationOfCam : rotationOfCam;
            mapCamera.transform.eulerAngles = angles;
            var forward = target.forward with { Y = 0f };
            // A target pointing almost straight up or down has no level heading, and normalising a
            // zero vector would put NaN into the camera's position, so the lead is dropped.
            var ahead = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * lookAhead : Vector3.Zero;
            mapCamera.transform.position = target.position + cameraOffset + ahead;
        }
        else if (GameManager.instance is { } gm && gm.IsAlive && gm.playerCar_inScene is { } car)
        {
            // Adopts the player's car when nobody has called Follow; the camera starts to move
            // with it on the next LateUpdate.
            target = car.transform;
        }
    }

    /// <summary>The race controller points the map at the player's car.</summary>
    public void Follow(Transform t) => target = t;

    /// <summary>
    /// The new icon keeps the camera and panel it is handed here. If either is still null,
    /// PlaceIcon returns early at every step and the icon is never positioned. Returns null when
    /// there is no icon prefab.
    /// </summary>
    public MapObject? RegisterMapObject(GameObject owner, MiniMapEntity mme)
    {
        if (iconPref is null)
        {
            return null;
        }
        var icon = Instantiate(iconPref);
        icon.name = "Icon_" + owner.name;
        var mo = icon.AddComponent<MapObject>();
        mo.SetMiniMapEntityValues(this, mme, owner, mapCamera, miniMapPanel);
        ownerIconMap.TryAdd(owner, icon);
        return owner.GetComponent<MapObject>();
    }

    public void UnregisterMapObject(MapObject? mmo, GameObject owner)
    {
        // An owner without an entry is passed over, so a repeated call destroys no icon twice.
        if (ownerIconMap.Remove(owner, out var icon))
        {
            Destroy(icon);
        }
        if (mmo is not null)
        {
            Destroy(mmo);
        }
    }
}
