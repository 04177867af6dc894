/*
 * Carries settings from MiniMapComponent to MapObject, which reads them while placing and turning
 * the icon; upAxis must be a unit axis.
 */
using System.Numerics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Minimap;

/// <summary>Icon settings of one tracked object.</summary>
public class MiniMapEntity
{
    public bool showDetails;
    public Sprite? icon;
    public bool rotateWithObject = true;
    public Vector3 upAxis;
    public float rotation;
    public Vector2 size;
    public bool clampInBorder;
    public float clampDist;
    public List<MapObject> mapObjects = [];
}
