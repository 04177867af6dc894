using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Replay;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Race;

/// <summary>What a replay adds to the race scene: the free orbit camera (O) and a "REPLAY" tag on the race screen.</summary>
internal static class ReplayView
{
    public static void Build(Scene scene, GameObject canvas)
    {
        var rig = scene.CreateObject("ReplayOrbit");
        var orbit = rig.AddComponent<ReplayOrbitCamera>();
        var cam = scene.CreateObject("ReplayOrbitCamera");
        var camera = cam.AddComponent<EngineCamera>();
        camera.depth = ReplayOrbitCamera.Depth;
        camera.cullingMask = Layers.WorldMask;
        camera.fieldOfView = 55f;
        cam.SetActive(false);
        orbit.view = camera;

        // In the top band between the race time and the pause button, where no mode's clock,
        // lap counter or notice ever stands (the canvas is at least 1280 wide).
        UiBuilder.Label(canvas, "ReplayTag", "REPLAY  ·  O: orbit camera", UiBuilder.TopRight, new(-100f, 20f), new(400f, 64f), 22, UiTheme.Hud.Gold, TextAnchor.MiddleRight, bold: true, outline: true);
    }
}
