using System.Numerics;
using Velmora.Camera;
using Velmora.Generation.Tracks;
using Velmora.Platform.Cinematics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Race;

/// <summary>
/// The race's cameras: the intro (three shots round the player's grid slot, the 3-2-1-go marks,
/// the hand-over to the chase view at its end), the chase camera, and the end cameras. Every
/// one of them leaves the minimap's layer to the minimap.
/// </summary>
internal static class RaceCameras
{
    /// <summary>Length of the intro; its end releases the cars.</summary>
    public const float IntroSeconds = 5.5f;

    /// <summary>Times of the countdown marks 3, 2, 1 and go; the go is the release.</summary>
    public static readonly float[] CountdownMarks = [2.5f, 3.5f, 4.5f, IntroSeconds];

    /// <summary>The result camera's circle round the finish line: metres out and up.</summary>
    public const float ResultOrbitRadius = 34f, ResultOrbitHeight = 17f;

    /// <summary>Start times of the three intro shots.</summary>
    public static readonly float[] ShotStarts = [0f, 1.8f, 3.6f];

    // The screen shows the enabled camera of highest depth.
    public const float ChaseDepth = 0f;
    public const float IntroCamDepth = 1f;
    public const float CineCamDepth = 2f;
    public const float FinishCamDepth = 3f;

    public static void Build(Scene scene, GameManager race, TrackLayout raced)
    {
        var slot = raced.Grid[^1];
        var f = slot.Forward;
        var centre = raced.At(slot.Distance).Position;
        var outward = TrackMath.Horizontal(slot.Position - centre);
        var up = Vector3.UnitY;
        var car = slot.Position + up * 0.9f;

        // Intro: the cutscene, its virtual cameras and the camera that shows them.
        var introCam = scene.CreateObject("IntroCamera");
        var introCamera = introCam.AddComponent<EngineCamera>();
        introCamera.depth = IntroCamDepth;
        introCamera.cullingMask = Layers.WorldMask;
        introCam.AddComponent<CameraBrain>();
        introCam.AddComponent<AudioListener>();

        var intro = scene.CreateObject("Intro");
        var timeline = intro.AddComponent<TimeLineScript>();
        timeline.obj = intro;
        timeline.cam = introCam;
        timeline.cam1 = Shot(intro, "IntroShot1", slot.Position + f * 6f + outward * 5f + up * 1.2f, car, 45f);
        timeline.cam2 = Shot(intro, "IntroShot2", slot.Position - f * 7f + outward * 3f + up * 2f, car, 50f);
        // High and to the side: the start gantry stands a few metres behind the grid.
        timeline.cam3 = Shot(intro, "IntroShot3", slot.Position - f * 2f + outward * 11f + up * 9f, car, 50f);
        introCam.transform.SetPositionAndRotation(timeline.cam1.transform.position, timeline.cam1.transform.rotation);

        var cutscene = intro.AddComponent<CutscenePlayer>();
        cutscene.duration = IntroSeconds;
        cutscene.AddShot(ShotStarts[0], timeline.cam1);
        cutscene.AddShot(ShotStarts[1], timeline.cam2);
        cutscene.AddShot(ShotStarts[2], timeline.cam3);
        cutscene.AddMark(CountdownMarks[0], timeline.CountDown3);
        cutscene.AddMark(CountdownMarks[1], timeline.CountDown2);
        cutscene.AddMark(CountdownMarks[2], timeline.CountDown1);
        cutscene.AddMark(CountdownMarks[3], timeline.CountDownGo);
        cutscene.end = timeline.Go;

        race.cam = introCam;
        race.camPos = [timeline.cam1.transform, timeline.cam2.transform, timeline.cam3.transform];

        // Chase view: its camera is already on, so the frame the intro ends has a camera to show.
        var chase = scene.CreateObject("ChaseCamera");
        chase.transform.position = slot.Position - f * 7f + up * 2.6f;
        chase.transform.LookAt(car);
        var chaseCamera = chase.AddComponent<EngineCamera>();
        chaseCamera.depth = ChaseDepth;
        chaseCamera.cullingMask = Layers.WorldMask;
        chaseCamera.fieldOfView = 62f;
        var follow = chase.AddComponent<ChaseCamera>();
        follow.distance = 7f;
        chase.AddComponent<CameraSwitch>().chase = follow;
        chase.AddComponent<AudioListener>();
        chase.SetActive(false);
        race.chaseCamera = chaseCamera;

        // The end camera circles the finish line, high and wide, once the race is over: close
        // round the player's car it would pass through the gantry and the stand beside the line.
        var finishView = scene.CreateObject("FinishView");
        finishView.transform.position = raced.FinishLine.Position;
        var cine = scene.CreateObject("CineCamera");
        var cineCamera = cine.AddComponent<EngineCamera>();
        cineCamera.depth = CineCamDepth;
        cineCamera.cullingMask = Layers.WorldMask;
        cineCamera.fieldOfView = 50f;
        cine.AddComponent<AudioListener>().enabled = false;
        var orbit = cine.AddComponent<CineOrbit>();
        orbit.target = finishView.transform;
        orbit.radius = ResultOrbitRadius;
        orbit.height = ResultOrbitHeight;
        orbit.lookHeight = 0f;
        cine.SetActive(false);
        race.cineCam = cine;
    }

    private static VirtualCamera Shot(GameObject parent, string name, Vector3 at, Vector3 lookAt, float fov)
    {
        var o = parent.CreateChild(name, at);
        o.transform.LookAt(lookAt);
        var v = o.AddComponent<VirtualCamera>();
        v.fieldOfView = fov;
        return v;
    }
}
