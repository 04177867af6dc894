using Velmora.Audio;
using Velmora.Generation.Sounds;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Race;

/// <summary>
/// A car's sounds: its engine's on-load voice as the car's first audio source (the finish
/// strip switches that one off at the race's end), the off-load voice beside it, and a "Sounds"
/// child with the tyres, road, surfaces, scrapes, impacts and boost (the wind for the player's
/// car only: an opponent's wind is never heard over its engine).
/// </summary>
internal static class CarAudioRig
{
    public static void Add(GameObject car, int engine, bool player)
    {
        var onLoad = car.AddComponent<AudioSource>();
        onLoad.clip = SoundLibrary.Get(SoundLibrary.EngineClipName(engine, onLoad: true));
        onLoad.loop = true;
        onLoad.volume = 0.5f;
        var offLoad = car.AddComponent<AudioSource>();
        offLoad.clip = SoundLibrary.Get(SoundLibrary.EngineClipName(engine, onLoad: false));
        offLoad.loop = true;
        var sound = car.AddComponent<CarEngineSound>();
        sound.baseRpm = SoundLibrary.CarEngineBaseRpm;
        sound.pitch = SoundLibrary.EnginePitch(engine);
        sound.offLoad = offLoad;
        // The player's engine sits in front of the others in the mix.
        sound.volume = player ? 0.42f : 0.34f;

        var holder = car.CreateChild("Sounds");
        var sounds = holder.AddComponent<CarSounds>();
        sounds.car = car.GetComponent<CarController>();
        sounds.skid = Loop(holder, "skid", 150f);
        sounds.road = Loop(holder, "road", 80f);
        sounds.rumble = Loop(holder, "rumble", 80f);
        sounds.gravel = Loop(holder, "gravel", 80f);
        sounds.scrape = Loop(holder, "scrape", 150f);
        if (player)
        {
            sounds.wind = Loop(holder, "wind", 40f);
        }
        var hits = holder.AddComponent<AudioSource>();
        hits.maxDistance = 200f;
        sounds.hits = hits;
        sounds.impact = SoundLibrary.Get("impact");
        sounds.boost = SoundLibrary.Get("boost");
    }

    private static AudioSource Loop(GameObject holder, string clip, float maxDistance)
    {
        var s = holder.AddComponent<AudioSource>();
        s.clip = SoundLibrary.Get(clip);
        s.loop = true;
        s.maxDistance = maxDistance;
        return s;
    }
}
