using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// Makes the opponents a field that races the player: each computer-driven car is tuned from
/// the player's own car (a little faster or slower, so whichever car is raced the field is a
/// match for it) and gets a driver of its own: how late it brakes and how close to the grip
/// it corners (skill), how much of its top speed it uses (pace), its own line and now and then
/// a small mistake. The field gets a touch stronger level by level. Everything is drawn from
/// one number taken from the scene's seeded generator, so a seed gives the same field.
/// </summary>
public static class RivalField
{
    /// <summary>Spread of the opponents' cars round the player's, as a share of its top speed either way.</summary>
    public const float CarSpread = 0.1f;

    /// <summary>Spread of the opponents' cornering grip round the player's car, as a share either way.</summary>
    public const float GripSpread = 0.12f;

    /// <summary>How far the whole field's strength swings from race to race, in the units of a car's strength (−1…1).</summary>
    public const float FormSwing = 0.9f;

    /// <summary>Share of top speed the field's cars gain per level, from a slightly slower field on the first.</summary>
    public const float LevelStep = 0.006f;

    public const float FirstLevelShare = 0.035f;

    /// <summary>Tracks with a time target under this many seconds get the field spaced wider, up to <see cref="MaxSpacing"/> times.</summary>
    public const float ShortTrackSeconds = 55f;

    public const float MaxSpacing = 1.35f;

    /// <summary>Share of the achievable corner and straight speeds the drivers use, and its spread with their strength.</summary>
    public const float PaceMiddle = 0.978f;

    public const float PaceSpread = 0.07f;

    /// <summary>Tunes and staffs the spawned opponents; run once, after the spawn and before the cars start.</summary>
    public static void Prepare(GameManager race, SeededRandom source)
    {
        var player = race.playerCar_inScene?.GetComponent<PlayerScript>();
        if (player is null || race.ai_CarsIn_Scene.Length == 0)
        {
            return;
        }
        var random = new SeededRandom((int)source.NextUInt());
        float level = FirstLevelShare + LevelStep * Math.Clamp(GameConstants.currentLevel, 0, 10);
        var cars = race.ai_CarsIn_Scene;
        // Strengths spread over the whole range, one slice per car in a shuffled order, so every
        // race has cars ahead of the player's pace and cars behind it.
        var order = new int[cars.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        // Short tracks leave less time to spread out in: space the field wider there.
        float spacing = 1f;
        if (race.levelManager?.level is { } roots && (uint)race.temp_Level < (uint)roots.Length
            && roots[race.temp_Level].GetComponent<LevelRoot>() is { timeTarget: > 0f } shown)
        {
            spacing = Math.Clamp(ShortTrackSeconds / shown.timeTarget, 1f, MaxSpacing);
        }
        // The field's form on the day: some races it is quicker all round, some slower.
        float form = FormSwing * (2f * random.NextSingle() - 1f);
        for (int i = 0; i < cars.Length; i++)
        {
            var script = cars[i].GetComponent<PlayerScript>();
            var ai = cars[i].GetComponent<AIDriver>();
            if (script is null || ai is null)
            {
                continue;
            }
            float strength = spacing * (2f * (order[i] + 0.5f + 0.3f * (random.NextSingle() - 0.5f)) / cars.Length - 1f) + form;
            float share = 1f + level + CarSpread * strength;
            script.speed = player.speed * share;
            script.maxEngineTorque = player.maxEngineTorque * share * share;
            script.maxEngineTorqueAtRpm = player.maxEngineTorqueAtRpm;
            script.brake = player.brake;
            if (cars[i].GetComponent<CarController>() is { } controller && race.playerCar_inScene!.GetComponent<CarController>() is { } own)
            {
                controller.lateralGrip = own.lateralGrip * (1f + GripSpread * strength);
            }

            ai.pace = PaceMiddle + PaceSpread * strength + 0.02f * (random.NextSingle() - 0.5f);
            ai.skill = 0.5f + 0.5f * random.NextSingle();
            ai.lineOffset = 2.4f * random.NextSingle() - 1.2f;
            ai.mistakesPerMinute = 0.5f + 3f * (1f - ai.skill);
            ai.mistakeSeed = (int)random.NextUInt();
        }
    }
}
