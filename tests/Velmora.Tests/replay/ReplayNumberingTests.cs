using Velmora.Replay;

namespace Velmora.Tests.Replay;

/// <summary>The running number of the replays folder: it never overflows, never takes a name in use, never drops a personal best.</summary>
public sealed class ReplayNumberingTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static ReplayData Race(int car, float time, bool complete = true) => new() { QuickTrack = 1, Laps = 1, Car = car, Complete = complete, RaceTime = time };

    [Theory]
    [InlineData(2147483647L)] // where an int ran out and every new replay took one name
    [InlineData(ReplayStore.MaxNumber)]
    [InlineData(99_999_999_999L)]
    public void Past_the_last_number_the_kept_replays_are_numbered_again_and_none_is_lost(long last)
    {
        var store = new ReplayStore(dir.Path);
        Directory.CreateDirectory(store.Folder);
        var best = Path.Combine(store.Folder, $"{last - 1}-quick-1-1laps-car0-pb.vrp");
        var recent = Path.Combine(store.Folder, $"{last}-quick-1-1laps-car1.vrp");
        File.WriteAllBytes(best, ReplayFormat.Write(Race(0, 40f)));
        File.WriteAllBytes(recent, ReplayFormat.Write(Race(1, 90f, complete: false)));

        var first = store.Save(Race(2, 50f));
        var second = store.Save(Race(2, 60f));

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        var names = Directory.GetFiles(store.Folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        // The old best keeps its place in the order and its bytes; both new replays are there.
        Assert.Equal(["000001-quick-1-1laps-car0-pb.vrp", "000002-quick-1-1laps-car1.vrp", "000003-quick-1-1laps-car2-pb.vrp", "000004-quick-1-1laps-car2.vrp"], names);
        Assert.Equal(40f, ReplayStore.TryReadFile(Path.Combine(store.Folder, names[0]), out _)!.RaceTime);
        Assert.Equal(Path.Combine(store.Folder, names[0]), store.BestFor("quick-1-1laps-car0"));
    }

    [Fact]
    public void A_new_replay_never_takes_a_name_in_use()
    {
        var store = new ReplayStore(dir.Path);
        Directory.CreateDirectory(store.Folder);
        File.WriteAllBytes(Path.Combine(store.Folder, "000004-quick-1-1laps-car3.vrp"), ReplayFormat.Write(Race(3, 70f)));
        // A folder is not listed as a replay, so the next number is 5, whose name it holds.
        Directory.CreateDirectory(Path.Combine(store.Folder, "000005-quick-1-1laps-car3.vrp"));

        var saved = store.Save(Race(3, 80f, complete: false));

        Assert.Equal(Path.Combine(store.Folder, "000006-quick-1-1laps-car3.vrp"), saved);
        Assert.True(Directory.Exists(Path.Combine(store.Folder, "000005-quick-1-1laps-car3.vrp")));
    }
}
