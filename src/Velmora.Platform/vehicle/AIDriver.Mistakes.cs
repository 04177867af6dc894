using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>What kind of slip a driver is making.</summary>
public enum AIMistake
{
    None,

    /// <summary>Misjudges the next bends: brakes far too early and takes them too slowly.</summary>
    EarlyBraking,

    /// <summary>Drifts off its line for a moment.</summary>
    OffLine,

    /// <summary>Hesitates: off the throttle and a dab of the brake for a moment.</summary>
    Lift,
}

/// <summary>
/// Small mistakes: now and then (<see cref="AIDriver.mistakesPerMinute"/>) a short slip drawn
/// from the driver's own generator, seeded by <see cref="AIDriver.mistakeSeed"/>, so a race
/// with the same seeds goes the same way every time.
/// </summary>
public sealed partial class AIDriver
{
    /// <summary>Average slips per minute of racing; 0 (the default) never slips.</summary>
    public float mistakesPerMinute { get; set; }

    /// <summary>Seed of the driver's own generator for its slips.</summary>
    public int mistakeSeed { get; set; }

    /// <summary>The slip under way, if any.</summary>
    public AIMistake mistake { get; private set; }

    /// <summary>How many slips the driver has made.</summary>
    public int mistakeCount { get; private set; }

    private SeededRandom? slips;
    private float mistakeLeft;
    private float mistakeSide;

    private void UpdateMistake(float v, float dt)
    {
        if (mistakeLeft > 0f)
        {
            mistakeLeft -= dt;
            if (mistakeLeft <= 0f)
            {
                mistake = AIMistake.None;
            }
            return;
        }
        if (mistakesPerMinute <= 0f || v < 12f || state != AIDriverState.Driving)
        {
            return;
        }
        slips ??= new SeededRandom(mistakeSeed);
        if (slips.NextSingle() >= mistakesPerMinute / 60f * dt)
        {
            return;
        }
        mistake = (AIMistake)(1 + slips.Next(3));
        mistakeLeft = mistake switch
        {
            AIMistake.EarlyBraking => 2.5f,
            AIMistake.OffLine => 0.8f + 0.8f * slips.NextSingle(),
            _ => 0.6f + 0.6f * slips.NextSingle(),
        };
        mistakeSide = slips.Next(2) == 0 ? -1f : 1f;
        mistakeCount++;
    }

    /// <summary>Braking the driver counts on, as a share of what it would otherwise.</summary>
    private float MistakeBrakeShare => mistake == AIMistake.EarlyBraking ? 0.45f : 1f;

    private float MistakeLane => mistake == AIMistake.OffLine ? mistakeSide * 2.2f : 0f;

    /// <summary>Share of the bends' speeds the driver takes them at.</summary>
    private float MistakeCornerShare => mistake == AIMistake.EarlyBraking ? 0.85f : 1f;

    private void MistakeControls(ref CarControls c)
    {
        if (mistake == AIMistake.Lift)
        {
            c.Throttle = 0f;
            c.Boost = false;
            c.Brake = MathF.Max(c.Brake, 0.25f);
        }
    }
}
