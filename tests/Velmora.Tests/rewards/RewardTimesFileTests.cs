/*
 * Exercises the reward waits and the JSON file that keeps them between runs, in a temporary folder
 * of each test's own. Each call of `File()` builds a new reader on that folder, so a load can only
 * know what reached the disk. Whatever the reader reports is collected in `lines`, which must stay
 * empty when nothing is wrong.
 */
using Velmora.Rewards;

namespace Velmora.Tests.Rewards;

public sealed class RewardTimesFileTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<string> lines = [];

    public void Dispose() => dir.Dispose();

    private RewardTimesFile File() => new(dir.Path, lines.Add);

    private RewardCooldowns LoadText(string json)
    {
        System.IO.File.WriteAllText(dir[RewardTimesFile.FileName], json);
        return File().Load();
    }

    [Fact]
    public void Waits_count_down_on_play_time_and_come_back_from_the_file_as_they_were()
    {
        var waits = new RewardCooldowns();
        waits.Earned(RewardKind.Cash);
        // A wait starts at 600 s, so cash is saved as 500; the double reward is earned after this
        // tick and keeps its full 600.
        waits.Tick(100f);
        waits.Earned(RewardKind.DoubleReward);
        Assert.True(File().Save(waits));
        Assert.Equal("{\n  \"secondsLeft\": {\n    \"cash\": 500,\n    \"doubleReward\": 600\n  }\n}\n", System.IO.File.ReadAllText(dir[RewardTimesFile.FileName]));

        var back = File().Load();
        Assert.Empty(lines);
        Assert.Equal(500f, back.SecondsLeft(RewardKind.Cash));
        Assert.Equal(600f, back.SecondsLeft(RewardKind.DoubleReward));
        Assert.True(back.Ready(RewardKind.Car));
        // Brings cash to exactly 0, which counts as ready, and leaves 100 s of the double reward
        // for the next tick.
        back.Tick(500f);
        Assert.True(back.Ready(RewardKind.Cash));
        Assert.False(back.Ready(RewardKind.DoubleReward));
        Assert.True(back.AnyWaiting);
        back.Tick(100f);
        Assert.False(back.AnyWaiting);
    }

    [Fact]
    public void No_file_means_no_wait_and_nothing_said()
    {
        var waits = File().Load();
        Assert.False(waits.AnyWaiting);
        Assert.Empty(lines);
    }

    /// <summary>
    /// A wait that is not a number becomes the full 600 s, while a file damaged as a whole gives no
    /// wait.
    /// </summary>
    [Theory]
    [InlineData("""{"secondsLeft": {"cash": 9999}}""", 600f, null)] // longer than any wait: held to one
    [InlineData("""{"secondsLeft": {"cash": -5}}""", 0f, null)]
    [InlineData("""{"secondsLeft": {"cash": "soon"}}""", 600f, "secondsLeft.cash is \"soon\", not a number")]
    [InlineData("""{"secondsLeft": {"cash": 30, "jackpot": 5}}""", 30f, "unknown reward \"jackpot\" ignored")]
    [InlineData("""{"secondsLeft": [1, 2]}""", 0f, "damaged")]
    [InlineData("""not json""", 0f, "damaged")]
    public void A_bad_file_or_value_is_named_and_never_waits_longer_than_the_limit(string json, float cashWait, string? said)
    {
        var waits = LoadText(json);
        Assert.Equal(cashWait, waits.SecondsLeft(RewardKind.Cash));
        if (said is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(said, Assert.Single(lines));
        }
    }

    [Fact]
    public void A_folder_in_the_files_place_is_named_and_the_game_goes_on()
    {
        // A directory under the file's name makes both reading and writing fail, so load and save
        // add one line each.
        Directory.CreateDirectory(dir[RewardTimesFile.FileName]);
        var waits = File().Load();
        Assert.False(waits.AnyWaiting);
        Assert.Contains("could not be read", Assert.Single(lines));
        waits.Earned(RewardKind.Car);
        Assert.False(File().Save(waits));
        Assert.Equal(2, lines.Count);
    }

    /// <summary>
    /// 572.2 s rounds up to 573, which is 9:33, and the last 0.4 s still reads 0:01.
    /// </summary>
    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(572.2f, "9:33")]
    [InlineData(0.4f, "0:01")]
    public void A_wait_reads_as_minutes_and_seconds_rounded_up(float seconds, string text) =>
        Assert.Equal(text, RewardCooldowns.WaitText(seconds));
}
