/*
 * Runs small worlds of registered scenes and checks when a load takes effect: at once with
 * LoadNow, at the end of the frame with LoadScene, or over several frames with LoadSceneAsync.
 * WorldWithScenes registers builders that each place one Marker in their scene, and the Marker
 * logs its lifecycle calls with the frame number. Tests then drive time by calling World.Step and
 * compare the logs, the active scene and the load operation's progress. A scene's objects exist
 * only once it has been loaded, so MarkerOf has to come after the load.
 */
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class SceneLoadingTests
{
    /// <summary>
    /// Logs each lifecycle call as name@frame, so one list shows both the order of calls and the
    /// frame they fell in. It can also ask for a scene load from inside Update.
    /// </summary>
    private sealed class Marker : Component
    {
        public readonly List<string> Calls = [];
        public string? LoadInUpdate;
        /// <summary>
        /// Frames count up from 1 in these tests, so -1 matches none of them and a Marker requests
        /// no load unless a test sets both fields.
        /// </summary>
        public int LoadAtFrame = -1;

        protected override void Awake() => Calls.Add("awake@" + World.Time.frameCount);
        protected override void Start() => Calls.Add("start@" + Time.frameCount);

        protected override void Update()
        {
            Calls.Add("update@" + Time.frameCount);
            if (Time.frameCount == LoadAtFrame && LoadInUpdate is not null)
            {
                SceneManager.LoadScene(LoadInUpdate);
            }
        }

        protected override void LateUpdate() => Calls.Add("late@" + Time.frameCount);
        protected override void OnDestroy() => Calls.Add("destroy@" + Time.frameCount);
    }

    /// <summary>
    /// Build indices follow the order of the names: the first name gets 0. Registering stores the
    /// builder, and the object "in &lt;name&gt;" appears when that scene is loaded.
    /// </summary>
    private static World WorldWithScenes(params string[] names)
    {
        var world = new World();
        foreach (var name in names)
        {
            world.Scenes.Register(name, scene => scene.CreateObject("in " + name).AddComponent<Marker>());
        }
        return world;
    }

    /// <summary>
    /// The lookup goes by object name and both results are taken as non-null, so the scene must be
    /// loaded at the time of the call.
    /// </summary>
    private static Marker MarkerOf(World world, string sceneName) => world.Find("in " + sceneName)!.GetComponent<Marker>()!;

    [Fact]
    public void Scenes_are_found_by_build_index_and_by_name()
    {
        var world = WorldWithScenes("Splash", "Consent", "Menu", "GamePlay");
        Assert.Equal(4, world.Scenes.sceneCountInBuildSettings);
        Assert.Equal(2, world.Scenes.IndexOf("Menu"));
        Assert.Equal("GamePlay", world.Scenes.NameOf(3));
        // Names are matched by case. Assert.Throws wants the exact exception type, so a bad name
        // and a bad index must stay distinct: ArgumentException for the one,
        // ArgumentOutOfRangeException for the other.
        Assert.Throws<ArgumentException>(() => world.Scenes.IndexOf("menu"));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.NameOf(4));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Garage"));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(-1));
        // A name may be registered once; a second builder under it is refused rather than
        // replacing the first.
        Assert.Throws<ArgumentException>(() => world.Scenes.Register("Menu", _ => { }));

        var scene = world.Scenes.LoadNow(1);
        Assert.Same(scene, world.Scenes.GetActiveScene());
        Assert.Equal(("Consent", 1), (scene.name, scene.buildIndex));
        world.Scenes.LoadNow("GamePlay");
        Assert.Equal(3, world.Scenes.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_load_requested_during_a_frame_takes_effect_when_the_frame_ends()
    {
        var world = WorldWithScenes("A", "B");
        world.Scenes.LoadNow("A");
        var a = MarkerOf(world, "A");
        a.LoadAtFrame = 3;
        a.LoadInUpdate = "B";
        // The three steps are frames 1, 2 and 3, so the request is made during the last one and
        // its effect is visible right after the loop.
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal("B", world.ActiveScene.name);
        // The old scene finished its frame, then went.
        Assert.Equal(["update@3", "late@3", "destroy@3"], a.Calls.TakeLast(3));
        // The test still holds its reference to the old Marker, so its log and its object's
        // destroyed flag can be read after the scene has gone.
        Assert.True(a.gameObject.destroyed);
        // The new one was built at the end of that frame and starts on the next.
        var b = MarkerOf(world, "B");
        Assert.Equal(["awake@3"], b.Calls);
        world.Step(1f / 60f);
        Assert.Equal(["awake@3", "start@4", "update@4", "late@4"], b.Calls);
    }

    /// <summary>
    /// Tries an immediate load from Update and keeps the exception, so the test can inspect the
    /// refusal after the step returns.
    /// </summary>
    private sealed class Impatient : Component
    {
        public Exception? Caught;

        protected override void Update()
        {
            try
            {
                SceneManager.LoadNow("B");
            }
            catch (InvalidOperationException e)
            {
                Caught = e;
            }
        }
    }

    [Fact]
    public void Loading_at_once_from_inside_a_frame_is_refused()
    {
        var world = WorldWithScenes("A", "B");
        world.Scenes.LoadNow("A");
        var impatient = world.CreateObject("impatient").AddComponent<Impatient>();
        world.Step(1f / 60f);
        // If no exception was caught the message is null and this fails too, so it covers both the
        // refusal and its advice to use LoadScene.
        Assert.Contains("use LoadScene", impatient.Caught?.Message);
        Assert.Equal("A", world.ActiveScene.name);
        world.Scenes.LoadNow("B"); // outside the frame it is fine
        Assert.Equal("B", world.ActiveScene.name);
    }

    [Fact]
    public void An_asynchronous_load_rises_to_0_9_waits_for_activation_then_completes()
    {
        var world = WorldWithScenes("Splash", "Menu");
        world.Scenes.LoadNow("Splash");
        var op = world.Scenes.LoadSceneAsync("Menu");
        // With activation held back, the load may reach 0.9 but must neither switch scenes nor
        // report that it is done.
        op.allowSceneActivation = false;
        world.Time.timeScale = 0f; // loading runs on unscaled time

        float last = 0f;
        for (int i = 0; i < 200; i++)
        {
            world.Step(1f / 60f);
            Assert.True(op.progress >= last, "progress never goes back");
            Assert.True(op.progress <= 0.9f);
            last = op.progress;
        }
        // 200 steps are about 3.3 s of real time. Progress has to rest at exactly 0.9 by then, not
        // merely close to it.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Splash", world.ActiveScene.name);

        // One step after permission is given, the scene switches and progress jumps from 0.9 to 1,
        // with isDone set in the same frame.
        op.allowSceneActivation = true;
        world.Step(1f / 60f);
        Assert.Equal("Menu", world.ActiveScene.name);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void An_allowed_asynchronous_load_activates_once_it_reaches_0_9()
    {
        var world = WorldWithScenes("Splash", "Menu");
        world.Scenes.LoadNow("Splash");
        var op = world.Scenes.LoadSceneAsync(1);
        int frames = 0;
        // The limit of 100 frames ends the loop if the load never completes; the check on the
        // active scene then fails instead of the test hanging.
        while (!op.isDone && frames < 100)
        {
            // Checked before every step, so the old scene must stay active for as long as the
            // operation is not done.
            Assert.Equal("Splash", world.ActiveScene.name);
            world.Step(1f / 60f);
            frames++;
        }
        Assert.Equal("Menu", world.ActiveScene.name);
        // Turns the frame count back into seconds. The load may finish up to two frames (1/30 s)
        // after AsyncLoadSeconds, and 0.001 s below it is left for float rounding.
        Assert.InRange(frames * (1f / 60f), SceneManager.AsyncLoadSeconds - 0.001f, SceneManager.AsyncLoadSeconds + 1f / 30f);
    }

    [Fact]
    public void A_scene_loaded_at_once_drops_the_asynchronous_loads_of_the_scene_it_replaces()
    {
        var world = WorldWithScenes("Splash", "Consent", "Menu");
        world.Scenes.LoadNow("Splash");
        world.Scenes.LoadSceneAsync("Consent");
        // Replaces Splash while the load it started is still pending. If that request outlived the
        // replacement, Consent could take over from Menu during the second of frames that follows.
        world.Scenes.LoadNow("Menu");
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal("Menu", world.ActiveScene.name);
    }

    [Fact]
    public void Objects_marked_to_survive_loads_do_with_their_children()
    {
        var world = WorldWithScenes("Menu", "GamePlay");
        world.Scenes.LoadNow("Menu");
        var keeper = world.CreateObject("SoundManager");
        var keeperMarker = keeper.AddComponent<Marker>();
        var child = keeper.CreateChild("Music");
        // Marking the parent moves the child along with it, as the check on child.scene against
        // PersistentScene shows.
        world.DontDestroyOnLoad(keeper);
        var menuMarker = MarkerOf(world, "Menu");
        world.Step(1f / 60f);

        world.Scenes.LoadNow("GamePlay");
        world.Step(1f / 60f);
        world.Scenes.LoadNow("Menu");
        world.Step(1f / 60f);

        Assert.True(menuMarker.gameObject.destroyed);
        Assert.False(keeper.destroyed);
        Assert.False(child.destroyed);
        Assert.Same(keeper, world.Find("SoundManager"));
        Assert.Same(world.PersistentScene, child.scene);
        Assert.DoesNotContain(keeperMarker.Calls, c => c.StartsWith("destroy", StringComparison.Ordinal));
        // One update for each of the three steps: the two loads between them neither skip a frame
        // for the survivor nor run it twice.
        Assert.Equal(3, keeperMarker.Calls.Count(c => c.StartsWith("update", StringComparison.Ordinal)));
        // The keeper's Marker lives in the persistent scene and is filtered out. What remains must
        // be the one Marker of the rebuilt Menu, with none left over from the earlier scenes.
        Assert.Single(world.ComponentsOf<Marker>(), c => c.gameObject.scene == world.ActiveScene);
    }
}
