namespace Velmora.State;

/// <summary>
/// Arithmetic on the stored cash balance. Results are held within the 32-bit range: a balance
/// doubled again and again by adverts stops at the largest value instead of wrapping negative.
/// </summary>
public static class CashMath
{
    public static int Add(int cash, int amount) => Saturate((long)cash + amount);

    public static int Double(int cash) => Saturate(2L * cash);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
