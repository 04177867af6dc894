using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>
/// The game's own random generator, for everything that must repeat from a seed: tracks,
/// scenery, the field of opponents, synthesised noise. <c>System.Random</c> does not
/// promise its sequence across runtime versions, so a .NET update could change every track
/// and every result line; this one is fixed by its code.
/// </summary>
/// <remarks>
/// PCG32 (O'Neill's permuted congruential generator, XSH-RR output): a 64-bit linear
/// congruential state, each 32-bit output a xorshift of the high bits rotated by the top five.
/// Seeding follows the reference: the stream picks the increment, the seed is added between
/// two steps, so nearby seeds (1, 2, 3…) still start far apart. Not for anything secret.
/// </remarks>
public sealed class SeededRandom
{
    private const ulong Multiplier = 6364136223846793005UL;

    /// <summary>The reference generator's default stream.</summary>
    public const ulong DefaultStream = 0xDA3E39CB94B95BDBUL;

    private ulong state;
    private readonly ulong increment;

    public SeededRandom(ulong seed, ulong stream = DefaultStream)
    {
        increment = (stream << 1) | 1UL;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    /// <summary>A negative seed is taken as its 64-bit two's-complement pattern, so every int is a distinct seed.</summary>
    public SeededRandom(int seed)
        : this(unchecked((ulong)seed))
    {
    }

    /// <summary>Uniform over all 32-bit values.</summary>
    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>Uniform in [0, <paramref name="maxExclusive"/>), without bias; 0 when the range is empty.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)Below((uint)maxExclusive);

    /// <summary>Uniform in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        uint range = unchecked((uint)(maxExclusive - minInclusive));
        return unchecked(minInclusive + (int)Below(range));
    }

    /// <summary>Uniform in [0, 1), on a grid of 2⁻²⁴ (every value a float can hold exactly).</summary>
    public float NextSingle() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>Uniform in [0, 1), on a grid of 2⁻⁵³.</summary>
    public double NextDouble()
    {
        ulong bits = ((ulong)NextUInt() << 21) | (NextUInt() >> 11);
        return bits * (1.0 / (1UL << 53));
    }

    // Lemire's multiply-and-shift, redrawing the few low products that would favour some values.
    private uint Below(uint range)
    {
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }
}
