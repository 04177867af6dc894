namespace Velmora.Generation.Sounds;

/// <summary>
/// One car's engine as heard: how many cylinders fire in a cycle of two turns and where (the
/// firing angles, degrees of crank in 0…720), how loud each firing comes out of the exhaust (a
/// crossplane V8's banks or a boxer's unequal pipes give the burble), the exhaust's ring (its
/// resonance and how fast it dies), how much combustion noise rides on each firing, and a
/// pitch factor on the played rpm (a short-stroke engine sounds higher at the same rpm).
/// </summary>
internal sealed record EngineVoice(
    string Name,
    float[] FiringAngles,
    float[] PulseGains,
    float RingHz,
    float RingDecay,
    float Thump,
    float Rasp,
    float Pitch)
{
    public int Cylinders => FiringAngles.Length;

    /// <summary>Firings per second at <paramref name="rpm"/> (the note's fundamental when firing is even).</summary>
    public float FiringHz(float rpm) => rpm / 60f * Cylinders / 2f * Pitch;

    static float[] Even(int n) => [.. Enumerable.Range(0, n).Select(i => 720f * i / n)];

    static float[] Ones(int n) => [.. Enumerable.Range(0, n).Select(_ => 1f)];

    /// <summary>The eight cars' engines in garage order, each of its own kind.</summary>
    public static readonly EngineVoice[] Cars =
    [
        // A buzzy little four: bright ring, a lot of rasp.
        new("Inline four", Even(4), Ones(4), 1700f, 0.0028f, 0.45f, 0.55f, 1.05f),
        // A three: odd firings every 240 degrees, a thrum with a lilt.
        new("Inline three", Even(3), [1f, 0.86f, 0.94f], 1200f, 0.0035f, 0.7f, 0.4f, 1.15f),
        // A boxer four with unequal pipes: pairs of firings differ, the flat-four burble.
        new("Flat four", Even(4), [1f, 0.62f, 0.95f, 0.58f], 900f, 0.0045f, 0.9f, 0.35f, 1f),
        // A five: 144 degrees apart, the warble of an odd count.
        new("Inline five", Even(5), [1f, 0.9f, 0.97f, 0.85f, 0.93f], 1350f, 0.0035f, 0.6f, 0.45f, 1f),
        // A smooth straight six: even, soft ring.
        new("Straight six", Even(6), Ones(6), 1100f, 0.0030f, 0.5f, 0.25f, 1f),
        // A crossplane V8: the banks fire L R L L R L R R, so each bank's pipe pulses unevenly.
        new("Crossplane V8", Even(8), [1f, 0.7f, 1f, 1f, 0.7f, 1f, 0.7f, 0.7f], 650f, 0.0055f, 1f, 0.3f, 0.85f),
        // A V10: high and hard.
        new("V10", Even(10), Ones(10), 2100f, 0.0022f, 0.4f, 0.5f, 1.1f),
        // A V12: silky and high, barely any rasp.
        new("V12", Even(12), Ones(12), 1900f, 0.0020f, 0.35f, 0.15f, 1.05f),
    ];

    /// <summary>The engine of a computer car by its model name: each has one of the eight kinds.</summary>
    public static int ForModel(string model) => model switch
    {
        "Lamborghini" => 6,
        "Maclaren" => 7,
        "Mustang" => 5,
        "Nissan" => 4,
        "Nissan turbo" => 0,
        _ => 4,
    };
}
