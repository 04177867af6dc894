using System.Globalization;

namespace Velmora.State;

/// <summary>
/// Every key of the saved progress, spelled once. Built keys join their parts with each number
/// in plain decimal digits (invariant culture), the mode digit first.
/// </summary>
public static class PrefKeys
{
    /// <summary>1 once the first-run set-up has run.</summary>
    public const string FirstPlay = "FirstPlay";

    /// <summary>0 until consent is given, then 1.</summary>
    public const string PrivacyOnce = "privace_once";

    public const string Cash = "Cash";
    public const string SelectedCar = "SelectedCar";

    /// <summary>1: the first extra-locked mode card has been opened by a rewarded advert.</summary>
    public const string ModeUnlock = "modeunlock";

    /// <summary>1: the second extra-locked mode card has been opened by a rewarded advert.</summary>
    public const string ModeUnlock2 = "modeunlock2";

    public const string Sound = "Sound";
    public const string Music = "Music";

    public const string M0Unlocked = "M0_Unlocked";
    public const string M1Unlocked = "M1_Unlocked";
    public const string M2Unlocked = "M2_Unlocked";
    public const string M3Unlocked = "M3_Unlocked";

    /// <summary>"M" + mode digit + "_Unlocked".</summary>
    public static string ModeUnlocked(int mode) => "M" + Num(mode) + "_Unlocked";

    /// <summary>1 when car <paramref name="car"/> is owned: "Car" + index.</summary>
    public static string Car(int car) => "Car" + Num(car);

    /// <summary>1 when level n of mode m is open: m + "Level" + n.</summary>
    public static string Level(int mode, int level) => Num(mode) + "Level" + Num(level);

    public static string Level(RaceType mode, int level) => Level((int)mode, level);

    /// <summary>1 when level n of mode m has been completed: m + "LevelCompleted" + n.</summary>
    public static string LevelCompleted(int mode, int level) => Num(mode) + "LevelCompleted" + Num(level);

    public static string LevelCompleted(RaceType mode, int level) => LevelCompleted((int)mode, level);

    // Indices are never negative; a sign in a key would make a key no reader looks for.
    private static string Num(int n) =>
        n >= 0 ? n.ToString(CultureInfo.InvariantCulture) : throw new ArgumentOutOfRangeException(nameof(n), n, "key indices are 0 or more");
}
