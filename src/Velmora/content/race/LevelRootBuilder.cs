using System.Numerics;
using Velmora.Audio;
using Velmora.Content.Tracks;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Track;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Race;

/// <summary>
/// The objects of one level root, built from its track: the track's look, the start grid
/// "Transforms", the waypoint chain, the two AI routes with their <see cref="ReferenceManager"/>,
/// the checkpoint gates, the finish line with its camera, and the props (see <see cref="TrackProps"/>).
/// </summary>
internal static class LevelRootBuilder
{
    /// <summary>Height of the trigger boxes of gates and finish line.</summary>
    public const float GateTriggerHeight = 6f;

    /// <summary>Seconds the finish camera holds the line before the orbiting end camera takes over.</summary>
    public const float FinishShotSeconds = 3f;

    /// <summary>Metres past the finish line over which the player's car is brought to a halt once the race is decided.</summary>
    public const float RunOutLength = 25f;

    public static void Fill(GameObject root, TrackLayout layout, RaceType mode, ResultsBoard? board, GameObject[] resultPanels)
    {
        TrackVisuals.Build(root.CreateChild("Track"), layout);
        RaceParts.AddStartGrid(root, [.. layout.Grid.Select(s => (s.Position, Yaw(s.Yaw)))]);
        RaceParts.AddWaypoints(root, [.. layout.Waypoints.Select(w => w.Position)]);
        AddRoutes(root, layout);
        AddCheckPoints(root, layout, showGates: mode is RaceType.CheckPoint or RaceType.ChampionLeague);
        AddFinish(root, layout, board);
        AddRunOut(root, layout, resultPanels);
        TrackProps.AddPickups(root, layout);
        TrackProps.AddBoxes(root, layout);
        TrackProps.AddCrowd(root, layout);
    }

    /// <summary>The rotation about +Y of a yaw in radians (the track data's unit).</summary>
    public static Quaternion Yaw(float radians) => MathUtil.Euler(0f, radians * MathUtil.Rad2Deg, 0f);

    private static void AddRoutes(GameObject root, TrackLayout layout)
    {
        var holder = root.CreateChild("AIRoutes");
        var manager = holder.AddComponent<ReferenceManager>();
        var routes = new AIRoute[layout.AiRoutes.Count];
        for (int r = 0; r < routes.Length; r++)
        {
            var data = layout.AiRoutes[r].Points;
            var route = holder.CreateChild("Route " + r).AddComponent<AIRoute>();
            route.points = [.. data.Select(p => p.Position)];
            route.speeds = [.. data.Select(p => p.SpeedKmh)];
            route.closed = true;
            routes[r] = route;
        }
        manager.aiwaypoints = routes;
    }

    private static void AddCheckPoints(GameObject root, TrackLayout layout, bool showGates)
    {
        var gates = layout.Checkpoints;
        var chain = RaceParts.AddCheckPoints(
            root,
            [.. gates.Select(g => (g.Position, Yaw(g.Yaw)))],
            new Vector3(gates.Count > 0 ? gates[0].Width : layout.RoadWidth, GateTriggerHeight, 1.5f));
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = chain.transform.GetChild(i).gameObject;
            gate.GetComponent<BoxCollider>()!.size = new Vector3(gates[i].Width, GateTriggerHeight, 1.5f);
            gate.GetComponent<BoxCollider>()!.center = new Vector3(0f, GateTriggerHeight / 2f - 1f, 0f);
            // The arches mean something only where checkpoints count; elsewhere the gates stay invisible.
            if (!showGates)
            {
                continue;
            }
            // The shown gate's posts are solid; hidden, they are not there.
            var posts = gate.AddComponent<GatePosts>();
            posts.shown = SceneryColliders.WithGates(layout.Obstacles, [gates[i]], layout.BarrierOffset);
            posts.bare = layout.Obstacles;
            var look = gate.CreateChild("Arch");
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.mesh = PropMeshes.CheckpointGate(2f * layout.BarrierOffset);
            renderer.unlit = true;
            string caption = "CHECKPOINT " + (i + 1) + "/" + gates.Count;
            float cap = SignCapHeight(caption, layout.RoadWidth + 3f);
            // A world text stands on its point: lowered so that its capitals sit mid-banner.
            var sign = gate.CreateChild("Sign", new Vector3(0f, PropMeshes.GateHeight - PropMeshes.BannerHeight / 2f - 0.8f * cap, -0.3f));
            var text = sign.AddComponent<TextMesh>();
            text.text = caption;
            // White on the orange banner (the text is drawn with a dark outline), as large as the banner takes.
            text.color = Color.white;
            text.characterSize = cap;
        }
    }

    /// <summary>
    /// Capital height of a gate's sign: most of the banner's height, less where the text would
    /// run past the banner's ends (a character of the sign advances about 0.9 capital heights).
    /// </summary>
    public static float SignCapHeight(string text, float bannerWidth) =>
        MathF.Min(PropMeshes.BannerHeight * 0.6f, 0.9f * bannerWidth / (text.Length * 0.9f));

    private static void AddFinish(GameObject root, TrackLayout layout, ResultsBoard? board)
    {
        var gate = layout.FinishLine;
        var line = RaceParts.AddFinishLine(root, gate.Position, Yaw(gate.Yaw), new Vector3(gate.Width, GateTriggerHeight, 1.5f));
        line.GetComponent<BoxCollider>()!.center = new Vector3(0f, GateTriggerHeight / 2f - 1f, 0f);
        board?.BindTo(line);
        // After the finish line, so it reads the result the crossing has just decided.
        line.gameObject.AddComponent<RaceResultReporter>();
        line.gameObject.CreateChild("Gantry").AddComponent<MeshRenderer>().mesh = PropMeshes.FinishGantry(2f * layout.BarrierOffset);

        var cam = root.CreateChild("FinishCam");
        // Up the road past the line, off to the side, looking back at the cars coming in.
        var at = gate.Position + gate.Forward * 16f + gate.Right * (layout.RoadWidth / 2f + 3f) + Vector3.UnitY * 3.2f;
        cam.transform.position = at;
        cam.transform.LookAt(gate.Position - gate.Forward * 6f + Vector3.UnitY * 1f);
        var camera = cam.AddComponent<EngineCamera>();
        camera.cullingMask = Layers.WorldMask;
        camera.fieldOfView = 50f;
        camera.depth = RaceCameras.FinishCamDepth;
        // The shot ends by itself and leaves the orbiting end camera.
        cam.AddComponent<Animation>().length = FinishShotSeconds;
        cam.AddComponent<DisableScript>();
        cam.SetActive(false);
        line.finishCam = cam;
    }

    // Once a result panel is up, the player's car is taken out of the race where it stands: a
    // car still driving (autopilot, or a player who carries on) would cross the line again and
    // be counted a second time, which the finish line takes as a last place.
    private static void AddRunOut(GameObject root, TrackLayout layout, GameObject[] resultPanels)
    {
        var gate = layout.FinishLine;
        var holder = root.CreateChild("RunOut");
        var zone = holder.CreateChild("RunOutZone", gate.Position + gate.Forward * (RunOutLength / 2f - 3f));
        zone.transform.localRotation = Yaw(gate.Yaw);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(gate.Width, GateTriggerHeight, RunOutLength + 3f);
        box.center = new Vector3(0f, GateTriggerHeight / 2f - 1f, 0f);
        var stop = zone.AddComponent<TriggerEvents>();
        stop.tags = [RaceParts.PlayerTag];
        stop.OnEnter.AddListener(static () =>
        {
            if (GameManager.instance is { IsAlive: true } race && race.playerCar_inScene is { } car)
            {
                race.StopGame(car);
            }
        });
        zone.SetActive(false);
        var follow = holder.AddComponent<VisibleWithAny>();
        follow.target = zone;
        follow.sources = resultPanels;
    }
}
