/*
 * Checks that CashBalance.Add stores and returns the new balance and stops at the limits of int.
 * Each test uses PlayerPrefs held in memory.
 */
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Tests.State;

public class CashBalanceTests
{
    /// <summary>
    /// 1,500,000,000 twice makes 3,000,000,000, above int's 2,147,483,647, and plain addition would
    /// wrap to a negative number. Debts are allowed: 100 - 300 gives -200.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 800)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(1_500_000_000, 1_500_000_000, int.MaxValue)]
    [InlineData(100, -300, -200)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Adding_cash_saturates_instead_of_wrapping(int balance, int amount, int expected)
    {
        var prefs = new PlayerPrefs(new MemoryPrefsStorage());
        prefs.SetInt(PrefKeys.Cash, balance);
        Assert.Equal(expected, CashBalance.Add(prefs, amount));
        Assert.Equal(expected, prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void Doubling_a_huge_balance_again_and_again_never_turns_it_negative()
    {
        var prefs = new PlayerPrefs(new MemoryPrefsStorage());
        prefs.SetInt(PrefKeys.Cash, 300);
        // 300 doubled 22 times is 1,258,291,200; the 23rd doubling reaches the limit, and the
        // remaining rounds must stay there.
        for (int i = 0; i < 40; i++)
        {
            CashBalance.Add(prefs, prefs.GetInt(PrefKeys.Cash));
            Assert.True(prefs.GetInt(PrefKeys.Cash) > 0);
        }
        Assert.Equal(int.MaxValue, prefs.GetInt(PrefKeys.Cash));
    }
}
