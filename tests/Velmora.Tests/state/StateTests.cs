/*
 * Pins down names and numbers that saved games depend on: the keys built by PrefKeys and the
 * digits of RaceType. The key tests are pure string checks, whereas the GameConstants tests use
 * reflection and write to static fields. A failure here after a rename or a reordering means that
 * existing saves would no longer be found under their keys.
 */
using System.Reflection;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.State;

public class PrefKeysTests
{
    [Theory]
    [InlineData(0, 10, "0Level10", "0LevelCompleted10")]
    [InlineData(0, 1, "0Level1", "0LevelCompleted1")]
    [InlineData(3, 0, "3Level0", "3LevelCompleted0")]
    [InlineData(1, 6, "1Level6", "1LevelCompleted6")]
    public void Level_keys_put_the_mode_digit_first_in_plain_decimal(int mode, int level, string levelKey, string completedKey)
    {
        Assert.Equal(levelKey, PrefKeys.Level(mode, level));
        // The overload taking RaceType must build the same key as the one taking an int, or a
        // value saved through one would be lost to the other.
        Assert.Equal(levelKey, PrefKeys.Level((RaceType)mode, level));
        Assert.Equal(completedKey, PrefKeys.LevelCompleted(mode, level));
        Assert.Equal(completedKey, PrefKeys.LevelCompleted((RaceType)mode, level));
    }

    [Fact]
    public void No_two_mode_and_level_pairs_share_a_key()
    {
        // Add returns false for a key already present. One set holds both kinds of key, 4 × 120 ×
        // 2 = 960 in all, so a level key may not match a completed key either.
        var keys = new HashSet<string>();
        for (int mode = 0; mode <= 3; mode++)
        {
            for (int level = 0; level < 120; level++)
            {
                Assert.True(keys.Add(PrefKeys.Level(mode, level)));
                Assert.True(keys.Add(PrefKeys.LevelCompleted(mode, level)));
            }
        }
    }

    [Fact]
    public void Fixed_keys_are_spelled_as_saved()
    {
        // The spelling is part of the save format, "privace_once" included; changing a letter
        // would cut the game off from the stored value.
        Assert.Equal(
            ["FirstPlay", "privace_once", "Cash", "SelectedCar", "Car0", "Car12", "M0_Unlocked", "M1_Unlocked", "M2_Unlocked", "M3_Unlocked", "modeunlock", "modeunlock2", "Sound", "Music"],
            [PrefKeys.FirstPlay, PrefKeys.PrivacyOnce, PrefKeys.Cash, PrefKeys.SelectedCar, PrefKeys.Car(0), PrefKeys.Car(12), PrefKeys.M0Unlocked, PrefKeys.M1Unlocked, PrefKeys.M2Unlocked, PrefKeys.M3Unlocked, PrefKeys.ModeUnlock, PrefKeys.ModeUnlock2, PrefKeys.Sound, PrefKeys.Music]);
        for (int m = 0; m <= 3; m++)
        {
            Assert.Equal($"M{m}_Unlocked", PrefKeys.ModeUnlocked(m));
        }
    }

    [Fact]
    public void Negative_indices_are_refused_rather_than_spelled_with_a_sign()
    {
        // Without the refusal, level -1 would give a key such as "0Level-1".
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.Level(0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.Car(-2));
    }
}

/// <summary>
/// Shares a collection with other tests that touch the game's static state, so they do not run in
/// parallel with these.
/// </summary>
[Collection(GameStatics.Name)]
public class GameConstantsTests
{
    [Fact]
    public void Race_modes_have_their_saved_digits()
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(RaceType)));
        // The number goes into the saved keys, so inserting or reordering a mode would point old
        // progress at another mode.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<RaceType>().Select(m => (int)m));
        Assert.Equal(["Race", "Time", "CheckPoint", "ChampionLeague"], Enum.GetNames<RaceType>());
    }

    [Fact]
    public void The_selection_is_static_fields_in_declaration_order_starting_at_zero()
    {
        var fields = typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        Assert.Equal(
            ["raceType", "currentMode", "currentLevel", "currentCar", "M1", "M2", "M3", "M4", "TotalAi_Cars", "freeCam", "levelChosen"],
            fields.Select(f => f.Name));
        Assert.Empty(typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly));

        // These fields get non-default values first, so the check below shows the work of
        // ResetForNewProcess and not just their starting state.
        GameConstants.raceType = RaceType.ChampionLeague;
        GameConstants.currentLevel = 4;
        GameConstants.M3 = true;
        GameConstants.freeCam = true;
        GameConstants.levelChosen = true;
        GameConstants.ResetForNewProcess();
        foreach (var f in fields)
        {
            // For a value type, CreateInstance gives its default, such as 0 or false, and GetValue
            // takes null because the fields are static.
            Assert.Equal(Activator.CreateInstance(f.FieldType), f.GetValue(null));
        }
    }
}
