/*
 * Runs RecordsStore against real files in a temporary folder. Tests offer times and check the
 * returned pair (lap beaten, race beaten), then look at the disk or open a second store on the
 * same folder to see what was saved. Others write records.json first, so that the constructor has
 * to load it.
 */
using Velmora.State;

namespace Velmora.Tests.State;

/// <summary>records.json: written only when a time is beaten, bad times refused, a damaged file kept aside.</summary>
public sealed class RecordsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Records_are_kept_per_track_car_and_laps_and_the_file_is_written_only_on_a_better_time()
    {
        var store = new RecordsStore(dir.Path);
        Assert.Equal((true, true), store.Offer(3, 7, 2, 40f, 82f));
        var path = store.Path;
        Assert.True(File.Exists(path));

        // With the file gone, its absence after the next two offers proves that neither a slower
        // nor an equal time writes.
        File.Delete(path);
        Assert.Equal((false, false), store.Offer(3, 7, 2, 41f, 83f));
        Assert.Equal((false, false), store.Offer(3, 7, 2, 40f, 82f));
        Assert.False(File.Exists(path));

        // Lap and race are judged separately: 39.5 beats 40, while 90 loses to 82, which stays.
        Assert.Equal((true, false), store.Offer(3, 7, 2, 39.5f, 90f));
        // The best lap is shared across lap counts, so 45 loses to 39.5; 130 is the first
        // three-lap race time.
        Assert.Equal((false, true), store.Offer(3, 7, 3, 45f, 130f));
        Assert.Equal((true, true), store.Offer(3, 1, 2, 44f, 99f));

        var again = new RecordsStore(dir.Path).Get(3, 7)!;
        Assert.Equal(39.5f, again.BestLap);
        Assert.Equal(new Dictionary<int, float> { [2] = 82f, [3] = 130f }, again.BestRace);
        Assert.Equal(44f, new RecordsStore(dir.Path).Get(3, 1)!.BestLap);
        Assert.Null(new RecordsStore(dir.Path).Get(4, 7));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData(float.NaN, float.NaN)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -10f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    public void Impossible_times_are_refused_and_nothing_is_written(float lap, float race)
    {
        var store = new RecordsStore(dir.Path);
        Assert.Equal((false, false), store.Offer(0, 0, 1, lap, race));
        Assert.False(File.Exists(store.Path));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_records_start_afresh(string content)
    {
        File.WriteAllText(Path.Combine(dir.Path, RecordsStore.FileName), content);
        var warnings = new List<string>();

        // The fixed clock makes the kept file's name predictable.
        var store = new RecordsStore(dir.Path, warnings.Add, () => new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        Assert.Single(warnings);
        Assert.Equal(content, File.ReadAllText(store.Path + ".damaged-20270102T030405Z"));
        Assert.Equal((true, true), store.Offer(1, 1, 1, 30f, 30f));
    }

    [Fact]
    public void Entries_with_impossible_times_are_skipped_and_the_good_ones_kept()
    {
        File.WriteAllText(Path.Combine(dir.Path, RecordsStore.FileName),
            """{"track1-car2":{"bestLap":-4,"bestRace":{"1":31.5,"0":10,"x":3,"2":"fast"}},"nonsense":{},"track2-car2":{"bestLap":22.25}}""");
        var store = new RecordsStore(dir.Path);

        // Only lap count 1 survives: -4 becomes a null best lap, and "0", "x" and "fast" are
        // dropped.
        Assert.Equal(new TrackRecord(null, new Dictionary<int, float> { [1] = 31.5f }), store.Get(1, 2), new RecordComparer());
        Assert.Equal(22.25f, store.Get(2, 2)!.BestLap);
    }

    private sealed class RecordComparer : IEqualityComparer<TrackRecord?>
    {
        /// <summary>
        /// Race times are compared by content in key order; a null on either side counts as
        /// unequal, so a missing record fails.
        /// </summary>
        public bool Equals(TrackRecord? x, TrackRecord? y) =>
            x is not null && y is not null && x.BestLap == y.BestLap && x.BestRace.OrderBy(p => p.Key).SequenceEqual(y.BestRace.OrderBy(p => p.Key));

        public int GetHashCode(TrackRecord? obj) => 0;
    }
}
