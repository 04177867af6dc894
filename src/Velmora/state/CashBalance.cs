using Velmora.Platform.Engine;

namespace Velmora.State;

/// <summary>
/// The one way cash is added to the saved balance. Sums saturate at the ends of the 32-bit
/// range instead of wrapping, so repeated doubling can never turn a huge balance negative.
/// </summary>
public static class CashBalance
{
    /// <summary>Adds <paramref name="amount"/> to "Cash" (read, add, write) and returns the new balance.</summary>
    public static int Add(PlayerPrefs prefs, int amount)
    {
        int balance = SaturatingAdd(prefs.GetInt(PrefKeys.Cash), amount);
        prefs.SetInt(PrefKeys.Cash, balance);
        return balance;
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within <see cref="int.MinValue"/>…<see cref="int.MaxValue"/>.</summary>
    public static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
