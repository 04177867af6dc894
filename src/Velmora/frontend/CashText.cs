using System.Globalization;

namespace Velmora.Frontend;

/// <summary>
/// The decimal text of a value shown every frame, remade only when the value changes, so a
/// label refreshed each frame allocates nothing while the value stands still.
/// </summary>
public sealed class CashText
{
    private int last;
    private string text = "0";

    /// <summary>Plain decimal digits (a leading minus for negatives), no separators.</summary>
    public string Of(int value)
    {
        if (value != last)
        {
            last = value;
            text = value.ToString(CultureInfo.InvariantCulture);
        }
        return text;
    }
}
