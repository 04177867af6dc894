/*
 * Records races and plays them back, checking that both end alike. Some tests go through
 * Program.Run with a shared data folder and compare output and files; others build two GameRace
 * worlds in one process, one with a recording ReplaySession and one with a session made from its
 * data. GameStatics.Reset has to run between the two, because the game keeps process-wide state.
 * Sessions are attached in beforeStart, before the race begins, and playbacks switch the autopilot
 * off so that the recording does the driving.
 */
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Replay;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Replay;

/// <summary>A recorded race played back: the same result line, byte for byte, and nothing written to the player's progress.</summary>
public sealed class ReplayPlaybackTests : GameStateTest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder. That lets a test
    /// expect exactly one replay in it after one race.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call adds the same data folder, so a later call in a test finds the replay and progress
    /// files the earlier one left.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        GameStatics.Reset();
        int code = Program.Run([.. args, "--data-dir", dir.Path], stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--race Race,2 --opponents 4", 1)]
    [InlineData("--race Race,0 --opponents 1", 7)]
    [InlineData("--race Time,3 --opponents 4", 4)]
    [InlineData("--race CheckPoint,4 --opponents 4", 3)]
    [InlineData("--race ChampionLeague,5 --opponents 2", 9)]
    [InlineData("--quick-race 5,2 --opponents 6 --skill hard", 3)]
    [InlineData("--quick-race 12 --opponents 0 --skill easy", 2)]
    public void A_replay_played_headless_prints_the_original_result_line_and_leaves_the_progress_alone(string race, int seed)
    {
        var original = Run([.. race.Split(' '), "--headless", "--car", "7", "--autopilot", "--quit-after-race", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(ExitCodes.Ok, original.Code);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "replays")));
        // Progress is read after the recorded race and before the playback; taken earlier, the
        // race's own writes would count as changes.
        var prefs = File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json"));
        var analytics = Read("analytics.jsonl");
        var records = Read("records.json");

        // No car, seed, mode or autopilot is passed: these have to come from the file.
        var replayed = Run("--headless", "--replay", file);

        Assert.Equal(ExitCodes.Ok, replayed.Code);
        Assert.Equal(original.Out, replayed.Out);
        Assert.Equal("", replayed.Err);
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json")));
        Assert.Equal(analytics, Read("analytics.jsonl"));
        Assert.Equal(records, Read("records.json"));
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "replays")));
    }

    [Fact]
    public void A_bare_replay_name_is_found_in_the_data_folders_replays_and_a_missing_one_is_named()
    {
        var original = Run("--race", "Race,0", "--opponents", "1", "--headless", "--car", "7", "--autopilot", "--quit-after-race", "--seed", "7");
        string name = Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "replays"))));

        var replayed = Run("--headless", "--replay", name);
        var missing = Run("--headless", "--replay", "000099-race-0-car7.vrp");

        Assert.Equal(ExitCodes.Ok, replayed.Code);
        Assert.Equal(original.Out, replayed.Out);
        Assert.Equal(ExitCodes.Usage, missing.Code);
        Assert.StartsWith("velmora: cannot read the replay 000099-race-0-car7.vrp", missing.Err);
    }

    /// <summary>
    /// Gives null for an absent file, so comparing two reads also fails when a playback creates a
    /// file that was not there before.
    /// </summary>
    private byte[]? Read(string name)
    {
        var path = Path.Combine(dir.Path, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    [Fact]
    public void Keyboard_driving_with_a_pause_and_uneven_frames_is_played_back_to_the_same_place_bit_for_bit()
    {
        // The cast picks the constructor taking a store over the one taking ReplayData. With no
        // store given, the recording is read from the session itself.
        var recorder = new ReplaySession((ReplayStore?)null);
        var race = GameRace.Start(RaceType.Race, 1, car: 2, seed: 5, autopilot: false, opponents: 3, beforeStart: recorder.Attach);
        var input = race.World.Input;
        var places = new List<(System.Numerics.Vector3, System.Numerics.Quaternion, float)>();
        for (int frame = 0; frame < 1500; frame++)
        {
            input.SetKey(Key.Up, frame % 400 < 330);
            input.SetKey(Key.Left, frame % 170 is > 20 and < 45);
            input.SetKey(Key.Right, frame % 230 is > 100 and < 118);
            input.SetKey(Key.LeftShift, frame % 500 is > 380 and < 420);
            input.SetKey(Key.Space, frame % 300 is > 200 and < 210);
            // Frames 701 to 759 run at scale 0, a pause of 59 frames that the recording has to
            // carry too.
            race.World.Time.timeScale = frame is > 700 and < 760 ? 0f : 1f;
            race.World.Step(frame % 7 == 0 ? 1f / 31f : 1f / 67f);
            places.Add(Pose(race));
        }
        // This race is not run to a result, so the data is taken from Current and not from
        // LastRecorded.
        var data = recorder.Current!;
        // Guards against a car that stands still, for which the final comparison would prove
        // little.
        Assert.NotEqual(Pose(race).Item1, places[600].Item1);

        GameStatics.Reset();
        var playback = new ReplaySession(data);
        var again = GameRace.Start(RaceType.Race, 1, car: 2, seed: 5, autopilot: false, opponents: 3, beforeStart: playback.Attach);
        for (int frame = 0; frame < data.FrameSeconds.Count; frame++)
        {
            // The host's own frame times and keys are ignored during a playback.
            again.World.Input.SetKey(Key.Right, true);
            again.World.Step(1f / 60f);
        }

        // places[n] is the pose after n + 1 frames, so a playback of Count frames is matched with
        // index Count - 1, even if fewer than 1500 were recorded.
        Assert.Equal(places[data.FrameSeconds.Count - 1], Pose(again));
    }

    private const int MenuFrames = 150;

    /// <summary>
    /// The sink in place is fetched and wrapped before the wrapper is registered under the same
    /// interface, so one must already be registered. Tests that read LastRecorded after RunToResult
    /// attach this way.
    /// </summary>
    private static void Attach(ReplaySession session, World w)
    {
        session.Attach(w);
        w.Services.Set<IRaceResultSink>(new ReplayResultSink(session, w.Services.Get<IRaceResultSink>()));
    }

    [Fact]
    public void A_race_started_after_a_while_in_the_menu_replays_from_its_own_seed_to_the_same_result()
    {
        var recorder = new ReplaySession((ReplayStore?)null);
        var quick = new QuickRaceSettings(Track: 9, Laps: 1, Opponents: 3, AiSkill.Hard, Car: 4);
        var race = GameRace.StartQuick(quick, seed: 11, beforeStart: w =>
        {
            Attach(recorder, w);
            // Some time in the menu first, at uneven frame times: the race must not depend on it.
            w.Scenes.LoadNow("Menu");
            for (int i = 0; i < MenuFrames; i++)
            {
                w.Step(i % 3 == 0 ? 1f / 45f : 1f / 70f);
            }
            // Uses up a random number, so the race cannot match merely because the generator is
            // untouched since the start.
            _ = w.Random.Next(100);
        });
        var original = race.RunToResult();
        var data = recorder.LastRecorded!;

        GameStatics.Reset();
        var playback = new ReplaySession(data);
        // Seed 999 differs from the recorded 11, so an equal result line shows that the recorded
        // seed was used.
        var again = GameRace.StartQuick(quick, seed: 999, autopilot: false, beforeStart: w => Attach(playback, w));
        var replayed = again.RunToResult();

        // The same line, the frames run in the menu included.
        Assert.Equal(original.ToJson(), replayed.ToJson());
        // The recorded race's count includes the 150 menu frames, checked with a margin of 5. The
        // playback runs none of them, so its equal count has to come from the recording.
        Assert.True(original.Frames > MenuFrames + data.FrameSeconds.Count - 5);
    }

    [Theory]
    [InlineData(RaceType.Race, 2, 1, 90, 200)]
    [InlineData(RaceType.Race, 2, 1, 1500, 137)]
    [InlineData(RaceType.CheckPoint, 4, 3, 2100, 61)]
    [InlineData(RaceType.Time, 3, 4, 1200, 300)]
    public void Pausing_a_playback_holds_it_and_the_race_then_runs_on_to_the_same_result(RaceType mode, int level, int seed, int pauseAt, int heldFrames)
    {
        var recorder = new ReplaySession((ReplayStore?)null);
        var original = GameRace.Start(mode, level, seed: seed, beforeStart: w => Attach(recorder, w)).RunToResult();
        var data = recorder.LastRecorded!;

        GameStatics.Reset();
        var playback = new ReplaySession(data);
        var again = GameRace.Start(mode, level, seed: seed, autopilot: false, beforeStart: w => Attach(playback, w));
        again.Step(pauseAt);
        Press(again, Key.Escape);
        Assert.True(again.Race.IsPaused);
        Assert.True(again.Race.pause_UI!.activeSelf);
        var pose = Pose(again);
        // Taken once the pause is in force, so the frames used by Press do not count against the
        // hold.
        var clock = again.World.Time.Snapshot();
        float raceClock = again.Race._t;
        again.Step(heldFrames);

        // Held: nothing moved, no frame counted, no race time passed.
        Assert.Equal(pose, Pose(again));
        Assert.Equal(clock.FrameCount, again.World.Time.frameCount);
        Assert.Equal(raceClock, again.Race._t);
        Press(again, Key.Escape);
        Assert.False(again.Race.IsPaused);
        var replayed = again.RunToResult();

        Assert.Equal(original.ToJson(), replayed.ToJson());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_replay_tag_stands_clear_of_the_clock_and_every_top_panel(int width, int height)
    {
        var recorder = new ReplaySession((ReplayStore?)null);
        GameRace.Start(RaceType.Time, 0, seed: 2, beforeStart: w => Attach(recorder, w)).RunToResult();

        GameStatics.Reset();
        var playback = new ReplaySession(recorder.LastRecorded!);
        var again = GameRace.Start(RaceType.Time, 0, seed: 2, autopilot: false, beforeStart: w => Attach(playback, w));
        again.World.CanvasSize = Velmora.Platform.Engine.UI.Canvas.SizeFor(width, height);
        again.Step(400);
        // Takes the first match by name and throws if there is none, so a renamed panel fails the
        // test instead of being skipped.
        Velmora.Platform.Engine.UI.Rect At(string name) => again.World.ComponentsOf<Velmora.Platform.Engine.UI.RectTransform>()
            .Cast<Velmora.Platform.Engine.UI.RectTransform>().First(t => t.gameObject.name == name).WorldRect;
        var tag = At("ReplayTag");
        Assert.True(again.World.Find("Clock")!.activeInHierarchy);
        foreach (var other in new[] { "Clock", "RaceTime", "ExtraTime", "PositionPanel", "Standings", "Speedometer", "PauseButton" })
        {
            var q = At(other);
            // Strict comparisons let edges touch: a tag spanning 0 to 100 and a panel starting at
            // 100 do not overlap. All four must hold for an overlap.
            bool overlap = tag.x < q.x + q.width && q.x < tag.x + tag.width && tag.y < q.y + q.height && q.y < tag.y + tag.height;
            Assert.False(overlap, $"the replay tag {tag} overlaps {other} {q} at {width}x{height}");
        }
    }

    [Fact]
    public void Going_home_from_a_paused_playback_leaves_the_menu_running_on_the_hosts_own_frames_and_closes_the_viewer()
    {
        var recorder = new ReplaySession((ReplayStore?)null);
        GameRace.Start(RaceType.Race, 0, seed: 2, beforeStart: w => Attach(recorder, w)).RunToResult();

        GameStatics.Reset();
        int left = 0;
        var playback = new ReplaySession(recorder.LastRecorded!) { PlaybackLeft = () => left++ };
        var again = GameRace.Start(RaceType.Race, 0, seed: 2, autopilot: false, beforeStart: w => Attach(playback, w));
        again.Step(400);
        Assert.Equal(0, left);
        Press(again, Key.Escape);
        again.Race.Home();
        // The menu is loaded as this frame, still held, ends.
        again.Step();
        // Read after the held frame, so the 30 steps that follow must each add one to the count.
        int frame = again.World.Time.frameCount;
        again.Step(30);

        Assert.Equal("Menu", again.World.ActiveScene!.name);
        Assert.False(again.World.Time.held);
        Assert.Equal(frame + 30, again.World.Time.frameCount);
        // The sandboxed run must not go on to race the recording again as if it were new.
        Assert.Equal(1, left);
        Assert.True(playback.Left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_playback_the_same_race_plays_the_recording_again_and_another_race_closes_the_viewer(bool nextLevel)
    {
        var recorder = new ReplaySession((ReplayStore?)null);
        var original = GameRace.Start(RaceType.Race, 0, seed: 2, beforeStart: w => Attach(recorder, w)).RunToResult();

        GameStatics.Reset();
        int left = 0;
        var playback = new ReplaySession(recorder.LastRecorded!) { PlaybackLeft = () => left++ };
        var again = GameRace.Start(RaceType.Race, 0, seed: 2, autopilot: false, beforeStart: w => Attach(playback, w));
        Assert.Equal(original.ToJson(), again.RunToResult().ToJson());

        // The next race depends on currentLevel, so it must be set before RestartGame. Level 0 is
        // the recorded one and keeps the session playing; level 1 leaves the playback, once.
        GameConstants.currentLevel = nextLevel ? 1 : 0;
        again.Race.RestartGame();
        again.Step(2);

        Assert.Equal(nextLevel ? 1 : 0, left);
        Assert.Equal(!nextLevel, playback.Current is not null);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. Without the release, the next
    /// Press of the same key would not be a new key press.
    /// </summary>
    private static void Press(GameRace race, Key key)
    {
        race.World.Input.SetKey(key, true);
        race.Step();
        race.World.Input.SetKey(key, false);
        race.Step();
    }

    private static (System.Numerics.Vector3, System.Numerics.Quaternion, float) Pose(GameRace race)
    {
        // Single throws unless exactly one car is tagged Player. The boost reserve is returned
        // too, so a drift in it shows even while the car's place still agrees.
        var car = race.Race.allCarsInScene.Single(c => c.tag == "Player").GetComponent<CarController>()!;
        return (car.transform.position, car.transform.rotation, car.boostReserve);
    }
}
