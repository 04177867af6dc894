/*
 * Registers its object with the minimap each time it is enabled. OnEnable looks up the controller
 * on the object named "CanvasMiniMap", packs the fields into a new MiniMapEntity and passes it to
 * RegisterMapObject, which builds the icon. Without that controller nothing is registered.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Minimap;

/// <summary>Puts its object on the minimap: describes the icon and registers it when enabled.</summary>
public class MiniMapComponent : Component
{
    public Sprite? icon;
    public Vector2 size = new(20, 20);
    public bool rotateWithObject;
    public Vector3 upAxis = new(0, 1, 0);
    public float initialIconRotation;
    public bool clampIconInBorder = true;
    public float clampDistance = 100;
    public MiniMapController? miniMapController;
    public MiniMapEntity? mme;
    public MapObject? mmo;

    protected override void OnEnable()
    {
        var host = FindObject("CanvasMiniMap");
        miniMapController = host?.GetComponent<MiniMapController>();
        if (miniMapController is null)
        {
            return;
        }
        // Copies the fields as they are now; changing them later does not alter this entity.
        mme = new MiniMapEntity
        {
            icon = icon,
            rotation = initialIconRotation,
            size = size,
            upAxis = upAxis,
            rotateWithObject = rotateWithObject,
            clampInBorder = clampIconInBorder,
            clampDist = clampDistance,
        };
        mmo = miniMapController.RegisterMapObject(gameObject, mme);
    }
}
