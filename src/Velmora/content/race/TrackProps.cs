using System.Numerics;
using Velmora.Audio;
using Velmora.Generation.Sounds;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Track;

namespace Velmora.Content.Race;

/// <summary>
/// A level's props: boost pickups ("NOS"), crate stacks ("Boxes") and the crowd by the
/// grandstand. The crowd is three trigger zones and a stand-side murmur: the zone round the
/// grid cheers once as the cars leave, the approach zone cheers again on the last run in and
/// starts the murmur, and a strip just before the line cuts the player's engine as it crosses.
/// </summary>
internal static class TrackProps
{
    public const string BoxesTag = "Boxes";

    /// <summary>Radius of a pickup's trigger, metres: wide enough to take on the racing line.</summary>
    public const float PickupRadius = 1.8f;

    private static readonly string[] PlayerOnly = [RaceParts.PlayerTag];

    public static void AddPickups(GameObject root, TrackLayout layout)
    {
        var holder = root.CreateChild("NOS");
        for (int i = 0; i < layout.NosPickups.Count; i++)
        {
            var pickup = holder.CreateChild("NOS " + i, layout.NosPickups[i].Position);
            pickup.tag = RaceParts.NosTag;
            var trigger = pickup.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = PickupRadius;
            trigger.center = new Vector3(0f, 1f, 0f);
            var look = pickup.CreateChild("Canister", new Vector3(0f, 0.6f, 0f));
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.mesh = PropMeshes.BoostCanister();
            renderer.unlit = true;
            look.AddComponent<PickupHover>();
        }
    }

    public static void AddBoxes(GameObject root, TrackLayout layout)
    {
        var holder = root.CreateChild("Boxes");
        var crate = layout.Meshes.Crate;
        for (int i = 0; i < layout.Boxes.Count; i++)
        {
            var stack = layout.Boxes[i];
            var o = holder.CreateChild("Boxes " + i, stack.Position);
            o.transform.localRotation = LevelRootBuilder.Yaw(stack.Yaw);
            o.tag = BoxesTag;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(stack.BoxSize, stack.BoxSize * stack.Count, stack.BoxSize);
            trigger.center = new Vector3(0f, stack.BoxSize * stack.Count / 2f, 0f);
            for (int k = 0; k < stack.Count; k++)
            {
                var box = o.CreateChild("Crate " + k, new Vector3(0f, stack.BoxSize * (k + 0.5f), 0f));
                // Stacked by hand: each crate a little askew.
                box.transform.localRotation = MathUtil.Euler(0f, (k % 2 == 0 ? 1f : -1f) * (7f + 5f * k), 0f);
                box.transform.localScale = new Vector3(stack.BoxSize);
                box.AddComponent<MeshRenderer>().mesh = crate;
            }
        }
    }

    public static void AddCrowd(GameObject root, TrackLayout layout)
    {
        var clip = SoundLibrary.Get("crowd");
        var holder = root.CreateChild("Crowd");
        holder.AddComponent<RaceMusic>().theme = RaceMusic.ThemeFor(layout.Definition.TimeOfDay.Name);
        var cueSource = holder.AddComponent<AudioSource>();
        cueSource.group = AudioGroup.Interface;
        cueSource.priority = 30;
        cueSource.ducksMusic = true;
        var cues = holder.AddComponent<LapCues>();
        cues.source = cueSource;
        cues.lap = SoundLibrary.Get("lap");
        cues.finalLap = SoundLibrary.Get("finalLap");
        var stand = layout.Grandstand;
        var murmurObject = holder.CreateChild("CrowdAmbience", stand.Position + Vector3.UnitY * 6f);
        var murmur = murmurObject.AddComponent<AudioSource>();
        murmur.clip = clip;
        murmur.loop = true;
        murmur.playOnAwake = true;
        murmur.volume = 0.45f;
        murmur.spatial = true;
        murmur.minDistance = 30f;
        murmur.maxDistance = 500f;
        murmur.fadeOutSeconds = 1f;

        GameObject? approach = null;
        for (int i = 0; i < layout.CrowdZones.Count; i++)
        {
            var zone = layout.CrowdZones[i];
            var o = holder.CreateChild("CrowdZone " + i, zone.Center);
            approach ??= o;
            o.transform.localRotation = LevelRootBuilder.Yaw(zone.Yaw);
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = zone.Size;
            var cheer = o.AddComponent<AudioSource>();
            cheer.clip = SoundLibrary.Get("cheer");
            cheer.volume = 0.6f;
            // Stopped on the next pass, the cheer dies away instead of being cut.
            cheer.fadeOutSeconds = 1.5f;
            cheer.spatial = true;
            cheer.minDistance = 25f;
            cheer.maxDistance = 400f;
            var music = o.AddComponent<Triggermusic>();
            music.tags = PlayerOnly;
            if (i == 0)
            {
                // The first zone on the way in is the last run to the line: the stand wakes up.
                music.OnEnter.AddListener(() =>
                {
                    murmur.enabled = true;
                    if (!murmur.isPlaying)
                    {
                        murmur.Play();
                    }
                });
            }
        }

        var line = layout.FinishLine;
        var strip = holder.CreateChild("CrowdFinish", line.Position - line.Forward * 2.5f + Vector3.UnitY * 2f);
        strip.transform.localRotation = LevelRootBuilder.Yaw(line.Yaw);
        var stripBox = strip.AddComponent<BoxCollider>();
        stripBox.isTrigger = true;
        stripBox.size = new Vector3(line.Width, 4f, 2f);
        var finishCrowd = strip.AddComponent<Crowd_music>();
        finishCrowd.musicof = murmurObject;
        finishCrowd.musicon = approach;
    }
}
