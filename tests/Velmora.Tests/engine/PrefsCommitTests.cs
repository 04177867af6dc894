/*
 * Checks when PlayerPrefs hands its changes to the storage: at the end of a World frame, at the
 * end of an outermost batch, or at once when neither is running. NewWorld joins a world, a
 * RecordingStorage and a Writer component, whose OnUpdate hook lets a test write in the middle of
 * a frame. Tests compare GetInt, which sees pending values, with GetSavedInt and the recorded
 * saves, which show what was stored.
 */
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>Writes reach the storage as whole frames and whole batches, and reads never wait for them.</summary>
public sealed class PrefsCommitTests
{
    private sealed class Writer : Component
    {
        public Action<PlayerPrefs>? OnUpdate;
        public List<int> SeenCash { get; } = [];

        protected override void Update()
        {
            // The hook runs before the read, so SeenCash gets the value as this frame's own writes
            // left it.
            OnUpdate?.Invoke(PlayerPrefs);
            SeenCash.Add(PlayerPrefs.GetInt("Cash"));
        }
    }

    /// <summary>
    /// Runs one frame while OnUpdate is still null, so the writer is already part of a running
    /// world and the next Step is the first that can write.
    /// </summary>
    private static (World World, RecordingStorage Storage, Writer Writer) NewWorld()
    {
        var storage = new RecordingStorage();
        var world = new World(new PlayerPrefs(storage));
        world.NewScene();
        var writer = world.CreateObject("writer").AddComponent<Writer>();
        world.Step(1f / 60f);
        return (world, storage, writer);
    }

    [Fact]
    public void A_frames_writes_are_one_save_at_its_end_and_reads_see_them_at_once()
    {
        var (world, storage, writer) = NewWorld();
        int seenInFrame = -1;
        writer.OnUpdate = prefs =>
        {
            prefs.SetInt("Cash", 800);
            prefs.SetInt("0Level1", 1);
            prefs.SetInt("0LevelCompleted0", 1);
            prefs.SetInt("Car3", 1);
            seenInFrame = prefs.GetInt("Cash");
            Assert.Empty(storage.Saves); // nothing has reached the storage mid-frame
        };

        world.Step(1f / 60f);

        Assert.Equal(800, seenInFrame);
        // Four writes arrive as one save that lists the changed keys in the order they were
        // written.
        Assert.Equal(["Cash", "0Level1", "0LevelCompleted0", "Car3"], Assert.Single(storage.Saves));
        Assert.Equal(800, world.Prefs.GetSavedInt("Cash"));
        Assert.False(world.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_frame_whose_writes_change_nothing_saves_nothing()
    {
        var (world, storage, writer) = NewWorld();
        // This write is outside a frame and is saved at once. The count taken after it is
        // therefore also the index of the next save.
        world.Prefs.SetInt("Cash", 300);
        int saves = storage.Saves.Count;
        writer.OnUpdate = prefs =>
        {
            prefs.SetInt("Cash", 300); // unchanged
            prefs.SetInt("Sound", 1);
            prefs.SetInt("Cash", 900);
            prefs.SetInt("Cash", 300); // back where it began
        };
        world.Step(1f / 60f);
        // Only the key that ended changed is saved.
        Assert.Equal(["Sound"], storage.Saves[saves]);

        writer.OnUpdate = prefs =>
        {
            prefs.SetInt("Cash", 5);
            prefs.SetInt("Cash", 300);
        };
        // Cash goes from 300 to 5 and back, so the frame has no net change and the only save since
        // the count was taken is the one for "Sound".
        world.Step(1f / 60f);
        Assert.Equal(saves + 1, storage.Saves.Count);
    }

    [Fact]
    public void A_frame_cut_short_by_an_error_commits_nothing_of_it()
    {
        var (world, storage, writer) = NewWorld();
        writer.OnUpdate = prefs =>
        {
            prefs.SetInt("Cash", 800);
            throw new InvalidOperationException("crash between the reward and the unlock");
        };
        // The exception leaves Step before the commit at the end of the frame. The 800 stays in
        // memory as an unsaved change, while the saved value is still the default 0.
        Assert.Throws<InvalidOperationException>(() => world.Step(1f / 60f));
        Assert.Empty(storage.Saves);
        Assert.True(world.Prefs.HasUnsavedChanges);
        Assert.Equal(0, world.Prefs.GetSavedInt("Cash"));
    }

    [Fact]
    public void Writes_outside_a_frame_save_at_once_and_a_batch_saves_once_at_its_end()
    {
        var storage = new RecordingStorage();
        var prefs = new PlayerPrefs(storage);
        prefs.SetInt("Cash", 1);
        Assert.Single(storage.Saves);

        prefs.Batch(() =>
        {
            prefs.SetInt("FirstPlay", 1);
            prefs.Batch(() => prefs.SetInt("Car0", 1)); // nested: joins the outer one
            // The end of the inner batch must not save: the count is still the one from the write
            // before the batch.
            Assert.Single(storage.Saves);
            prefs.SetInt("Cash", 300);
        });
        // Sorted before comparing, so the test depends on which keys were saved together and not
        // on their order.
        Assert.Equal(["Car0", "Cash", "FirstPlay"], storage.Saves[1].Order(StringComparer.Ordinal));

        // A batch that throws passes the exception on and skips its save, so the count stays at
        // two.
        Assert.Throws<InvalidOperationException>(() => prefs.Batch(() =>
        {
            prefs.SetInt("Cash", 0);
            throw new InvalidOperationException("half a purchase");
        }));
        Assert.Equal(2, storage.Saves.Count);
    }

    [Fact]
    public void A_save_that_fails_leaves_the_saved_values_as_the_disk_has_them()
    {
        var storage = new FailingStorage(new Dictionary<string, int> { ["Cash"] = 300 });
        var prefs = new PlayerPrefs(storage);
        // The write itself does not throw when Save returns false. The new value can be read at
        // once, but it stays unsaved and GetSavedInt keeps the loaded 300.
        prefs.SetInt("Cash", 800);
        Assert.Equal(800, prefs.GetInt("Cash"));
        Assert.Equal(300, prefs.GetSavedInt("Cash"));
        Assert.True(prefs.HasUnsavedChanges);
    }

    private sealed class FailingStorage(Dictionary<string, int> initial) : IPrefsStorage
    {
        public string? Notice => null;

        public IReadOnlyDictionary<string, int> Load() => initial;

        public bool Save(IReadOnlyDictionary<string, int> entries) => false;

        public void Report(string message)
        {
        }
    }
}
