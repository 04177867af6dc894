using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Cars;

/// <summary>
/// A car's headlights: two spot lights ahead of the bonnet, switched on when the race starts
/// under a dim sun (a night track) and only when the world is drawn; they light the road the
/// car drives into on the levels that draw lamps. Nothing the race reads depends on them.
/// </summary>
public sealed class Headlights : Component
{
    /// <summary>The sun's brightness (its strongest channel) below which the lights come on.</summary>
    public const float DarkSun = 0.7f;

    public GameObject lamps = null!;

    /// <summary>Adds the lamps (switched off) under <paramref name="car"/>.</summary>
    public static Headlights Add(GameObject car)
    {
        var lamps = car.CreateChild("Headlights");
        foreach (float x in (ReadOnlySpan<float>)[-0.6f, 0.6f])
        {
            var lamp = lamps.CreateChild("Lamp", new Vector3(x, 0.75f, 2.3f));
            // Ahead and a little down, so the pool lands on the road in front.
            lamp.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathUtil.Deg2Rad);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Spot;
            light.color = new Color(1f, 0.95f, 0.82f);
            light.intensity = 1.6f;
            light.range = 26f;
            light.spotAngle = 46f;
        }
        lamps.SetActive(false);
        var switcher = car.AddComponent<Headlights>();
        switcher.lamps = lamps;
        return switcher;
    }

    protected override void Start()
    {
        if (World.IsDrawn && Light.Sun(World) is { } sun && MathF.Max(sun.color.r, MathF.Max(sun.color.g, sun.color.b)) < DarkSun)
        {
            lamps.SetActive(true);
        }
    }
}
