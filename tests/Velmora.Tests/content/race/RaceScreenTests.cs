/*
 * Plays races through the screen as a player meets it: the intro, the HUD and pause menu, the
 * result panel, and the cameras after the finish. GameRace steps the world a frame at a time;
 * input goes in as pointer or key state before a step and its effect is read afterwards. Tests
 * that need a win use WonSeed and drive to the end with RunToResult. The layout tests resize the
 * canvas of a running race and compare rectangles. When the scene loads again, r.Race becomes a
 * new object, which is how tests tell that the game went on to the next race.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Cars;
using Velmora.Content.Race;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Content.Race;

public class RaceScreenTests : GameStateTest
{
    /// <summary>A seed on which the autopilot wins the first level in car 7.</summary>
    private const int WonSeed = GameRace.WonSeed;

    /// <summary>Clicks the middle of a button with the pointer, as a player would (what covers it takes the click).</summary>
    private static void Click(GameRace r, Button button)
    {
        var at = button.GetComponent<RectTransform>()!.WorldRect.Center;
        r.World.Input.SetMouse(at, left: true);
        // Press and release each get a step of their own, so that the UI sees the button go down
        // and come up again. The pointer stays where it is afterwards.
        r.Step();
        r.World.Input.SetMouse(at, left: false);
        r.Step();
    }

    /// <summary>
    /// Single throws unless exactly one active button has the name, so a click cannot land on a
    /// hidden namesake.
    /// </summary>
    private static Button ButtonNamed(GameRace r, string name) =>
        r.World.ComponentsOf<Button>().Cast<Button>().Single(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);

    [Fact]
    public void Intro_plays_its_countdown_then_hands_over_to_the_chase_camera_with_a_screen_camera_every_frame()
    {
        var r = GameRace.Start(RaceType.Race, 2);
        var effects = new List<(float Time, AudioClip? Clip)>();
        EngineCamera? lastScreen = null;
        float started = -1f;
        var wordShown = new Dictionary<string, float>();
        // 480 frames, enough to cover the whole intro and the start of the race.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            r.Step();
            foreach (var word in r.World.ComponentsOf<Velmora.Race._3DText>().Cast<Velmora.Race._3DText>().SelectMany(m => new[] { m.text1!, m.text2!, m.text3! }))
            {
                // Keeps only the first time a word is seen, which is the moment compared with the
                // sounds below.
                if (word.activeInHierarchy && !wordShown.ContainsKey(word.name))
                {
                    wordShown[word.name] = r.World.Time.time;
                }
            }
            var sm = SoundManager.instance!;
            // Must come before the intro check below, which relies on started equalling the
            // current time in the release frame.
            if (started < 0f && r.Race.isGameStarted)
            {
                started = r.World.Time.time;
            }
            // Up to the release, whose frame plays the go.
            bool intro = started < 0f || r.World.Time.time == started;
            // A play time under one and a half frames marks a clip that has just begun, so a clip
            // is noted once although it plays on for many frames.
            if (intro && sm.audio!.isPlaying && sm.audio.time < GameRace.Dt * 1.5f)
            {
                effects.Add((r.World.Time.time, sm.audio.clip));
            }
            var screen = EngineCamera.ScreenCamera(r.World);
            // Asked in every frame, because a single frame without a camera at a cut would show as
            // a flash.
            Assert.True(screen is not null, $"no screen camera at {r.World.Time.time:F2} s");
            Assert.Equal(Velmora.Content.Layers.WorldMask, screen!.cullingMask);
            lastScreen = screen;
        }
        var sounds = SoundManager.instance!;
        // Compares the whole sequence, so a missing, repeated or swapped sound fails.
        Assert.Equal([sounds._3, sounds._2, sounds._1, sounds._G0], effects.Select(e => e.Clip));
        Assert.All(effects.Zip(RaceCameras.CountdownMarks), e => Assert.InRange(e.First.Time, e.Second - 0.05f, e.Second + 0.05f));
        Assert.InRange(started, RaceCameras.IntroSeconds - 0.05f, RaceCameras.IntroSeconds + 0.05f);
        // The words come with the sounds: READY with the 3, STEADY with the 2, GO! with the go and the release.
        Assert.InRange(wordShown["Ready"], effects[0].Time - 0.05f, effects[0].Time + 0.05f);
        Assert.InRange(wordShown["Steady"], effects[1].Time - 0.05f, effects[1].Time + 0.05f);
        Assert.InRange(wordShown["Go"], started - 0.05f, started + 0.05f);
        Assert.Same(r.Race.chaseCamera, lastScreen);
        Assert.True(r.Race.chaseCamera!.enabled);
        // The intro's camera object must be off, or it would compete with the chase camera for the
        // screen.
        Assert.False(r.Race.cam!.activeSelf);
        // The intro shots looked at the player's car.
        var timeline = r.World.ComponentsOf<TimeLineScript>().Cast<TimeLineScript>().Single();
        Assert.Same(r.Race.playerCar_inScene!.transform, timeline.cam1!.lookAt);
        Assert.Same(r.Race.playerCar_inScene.transform, timeline.cam3!.lookAt);
        // The end of the intro must also hand control to the rivals, whose templates start without
        // it.
        Assert.All(r.Race.ai_CarsIn_Scene, c => Assert.True(c.GetComponent<CarController>()!.canControl));
    }

    [Fact]
    public void Pause_settings_and_boost_buttons_do_what_they_say_under_the_pointer()
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        // Past the intro, so that the HUD is shown and the car can boost.
        r.StepSeconds(6f);
        var race = r.Race;
        var car = race.playerCar_inScene!.GetComponent<CarController>()!;

        Click(r, ButtonNamed(r, "BoostButton"));
        // Either sign will do: the click takes two steps, and the boost may be running still or
        // have used some of the reserve already.
        Assert.True(car.boostActivated || car.boostReserve < PlayerScript.StartBoostReserve, "the boost button did not boost");

        Click(r, ButtonNamed(r, "PauseButton"));
        // Time stands still from here until Resume, so the clicks that follow also show that the
        // UI works at a time scale of 0.
        Assert.Equal(0f, r.World.Time.timeScale);
        Assert.True(race.pause_UI!.activeSelf);
        Assert.False(race.gamePlay_UI!.activeSelf);

        Click(r, ButtonNamed(r, "Settings"));
        Assert.True(race.settings_UI!.activeSelf);
        Click(r, ButtonNamed(r, "Controls WHEEL"));
        // The scheme is static, so the choice is read from DrivingControls and not from the race.
        Assert.Equal(ControlScheme.SteeringWheel, DrivingControls.Scheme);
        Click(r, ButtonNamed(r, "Controls TILT"));
        Assert.Equal(ControlScheme.Tilt, DrivingControls.Scheme);
        Click(r, ButtonNamed(r, "Sound"));
        // The switch must both save the setting and silence the source that is playing now.
        Assert.Equal(0, r.World.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(SoundManager.instance!.audio!.mute);
        Click(r, ButtonNamed(r, "Close"));
        Assert.False(race.settings_UI.activeSelf);

        Click(r, ButtonNamed(r, "Resume"));
        // Resume has to undo all that the pause did: time runs, the pause panel goes and the HUD
        // comes back.
        Assert.Equal(1f, r.World.Time.timeScale);
        Assert.False(race.pause_UI.activeSelf);
        Assert.True(race.gamePlay_UI.activeSelf);
    }

    [Fact]
    public void Escape_pauses_the_running_race_and_resumes_it()
    {
        var r = GameRace.Start(RaceType.Race, 0);
        r.StepSeconds(6f);
        r.World.Input.SetKey(Key.Escape, true);
        r.Step();
        // The key must come up before it is pressed again, so that the second press counts as a
        // new one and not as the first still held.
        r.World.Input.SetKey(Key.Escape, false);
        r.Step();
        Assert.Equal(0f, r.World.Time.timeScale);
        r.World.Input.SetKey(Key.Escape, true);
        r.Step();
        Assert.Equal(1f, r.World.Time.timeScale);
        Assert.False(r.Race.pause_UI!.activeSelf);
    }

    [Fact]
    public void Bonus_notice_shows_and_then_hides_itself()
    {
        var r = GameRace.Start(RaceType.ChampionLeague, 1);
        r.StepSeconds(6f);
        var bonus = r.Race.extraTimeText!;
        // The notice must be hidden before the gate, or finding it shown afterwards would prove
        // nothing.
        Assert.False(bonus.gameObject.activeSelf);
        // The player's car through the first checkpoint.
        var gate = r.Race.checkPointsContainer!.c_Points[0].transform;
        var car = r.Race.playerCar_inScene!;
        // Set down 4 m before the gate and then moved 4 m beyond it, with steps at both places, so
        // that the race sees a crossing.
        GameRace.Teleport(car, gate.position - gate.forward * 4f, gate.rotation);
        r.Step(2);
        car.transform.position = gate.position + gate.forward * 4f;
        r.Step(2);
        Assert.True(bonus.gameObject.activeSelf);
        Assert.Equal("+5 SEC", bonus.text);
        // The extra 0.3 s leaves room for the notice to end a few frames after its nominal time.
        r.StepSeconds(RaceHud.BonusNoticeSeconds + 0.3f);
        Assert.False(bonus.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Doubled_reward_pays_through_a_rewarded_video_or_directly_without_the_advert_service(bool withAds)
    {
        var ads = withAds ? new FakeAdvertising() : null;
        var r = GameRace.Start(RaceType.Race, 0, seed: WonSeed, ads: ads);
        var result = r.RunToResult();
        Assert.True(result.Complete, "this race should be won");
        // Read after the race is over, so the difference below comes from the click alone. With
        // 500 in hand and a score of 200, the balance must become 700.
        int cash = r.World.Prefs.GetInt(PrefKeys.Cash);
        var won = r.Race;
        Click(r, won.reward_2X_Btn!);
        Assert.Equal(cash + won.score, r.World.Prefs.GetInt(PrefKeys.Cash));
        // Without the service ads is null, and the expression gives 0.
        Assert.Equal(withAds ? 1 : 0, ads?.RewardedVideos ?? 0);
        // The button must go dead once it has paid, so that a second click cannot pay again.
        Assert.False(won.reward_2X_Btn!.interactable);
        // The panel shows the new balance, and the focus is on going on.
        r.Step(2);
        // Taking the reward must not leave the panel; only the continue button does that.
        Assert.Same(won, r.Race);
        // Formatted with the invariant culture, so that the test does not depend on the machine's
        // language settings.
        Assert.Equal((cash + won.score).ToString(System.Globalization.CultureInfo.InvariantCulture), won.WinPanelCash!.text);
        Assert.Equal(GameManager.ContinueCaption, won.claim_Btn!.GetComponentInChildren<Text>()!.text);
        Assert.Same(won.claim_Btn, r.World.EventSystem.navigation.focused);
        // Enter presses the focused button, so this works only because the focus has moved to the
        // continue button.
        r.Tap(Key.Enter);
        r.Step(2);
        // On to the next level: the race scene has been loaded again.
        Assert.NotSame(won, r.Race);
        Assert.Equal(1, GameConstants.currentLevel);
    }

    [Fact]
    public void A_doubled_reward_earned_in_the_last_ten_minutes_of_play_is_not_offered_again()
    {
        var ads = new FakeAdvertising();
        var waits = new Velmora.Rewards.RewardCooldowns();
        // The reward counts as earned just before the race, and the clock is installed before the
        // start, so the wait is already running when the result panel appears.
        waits.Earned(Velmora.Rewards.RewardKind.DoubleReward);
        var r = GameRace.Start(RaceType.Race, 0, seed: WonSeed, ads: ads, beforeStart: w => Velmora.Rewards.RewardClock.Install(w, waits, null));
        var result = r.RunToResult();
        Assert.True(result.Complete, "this race should be won");
        r.Step();
        var won = r.Race;
        int cash = r.World.Prefs.GetInt(PrefKeys.Cash);
        Assert.False(won.reward_2X_Btn!.interactable);
        // The race has used up part of the ten minutes. After 40 s of play, for example, 9:20
        // would be left, so the seconds are not compared.
        Assert.StartsWith("BACK IN 9:", won.reward_2X_Btn.GetComponentInChildren<Text>()!.text);
        // Calls the offer directly, past the disabled button, to show that the offer itself
        // refuses. The component may be missing on the button, hence the null check, but it must
        // be on the panel.
        won.reward_2X_Btn.GetComponent<DoubleRewardOffer>()?.Take();
        won.levelComplete_UI!.GetComponent<DoubleRewardOffer>()!.Take();
        Assert.Equal(0, ads.RewardedVideos);
        Assert.Equal(cash, r.World.Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void A_steering_key_held_across_the_finish_line_leaves_the_result_panel_on_claim()
    {
        var ads = new FakeAdvertising();
        var r = GameRace.Start(RaceType.Race, 0, seed: WonSeed, ads: ads);
        // Presses the key only once the race is running, and then holds it until the result panel
        // has been up for a while.
        r.StepSeconds(8f);
        r.World.Input.SetKey(Key.Right, true);
        var result = r.RunToResult();
        Assert.True(result.Complete, "this race should be won");
        var won = r.Race;
        r.StepSeconds(1.5f); // held on past the navigator's repeat delay
        // If the held key counted as navigation, the focus would have moved from claim to the
        // button beside it.
        Assert.Same(won.claim_Btn, r.World.EventSystem.navigation.focused);
        r.World.Input.SetKey(Key.Right, false);
        r.Step();
        r.Tap(Key.Enter);
        r.Step(2);
        // No video means that Enter did not press the double reward button, and the new race
        // object below means that it pressed claim.
        Assert.Equal(0, ads.RewardedVideos);
        Assert.NotSame(won, r.Race);
    }

    [Fact]
    public void Results_board_and_place_show_with_the_result_panel_over_the_end_cameras()
    {
        var r = GameRace.Start(RaceType.Race, 0, seed: WonSeed);
        var result = r.RunToResult();
        r.Step(2);
        var race = r.Race;
        var board = r.World.Find("ResultsBoard");
        Assert.NotNull(board);
        Assert.True(race.levelComplete_UI!.activeSelf);
        Assert.Equal(result.Place switch { 1 => "1st", 2 => "2nd", _ => "3rd" }, race.winPosText!.text);
        Assert.True(race.winPosText.gameObject.activeSelf);
        var rows = board!.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "Driver").Select(t => t.text).ToList();
        // The rows are in finishing order and count from zero, so second place is rows[1].
        Assert.Equal("YOU", rows[result.Place - 1]);
        // Drivers ahead of the player have finished and must have names, while rows behind may
        // still show a dash. For a first place this checks no rows.
        Assert.All(rows.Take(result.Place - 1), t => Assert.NotEqual("-", t));
        // The finish shot first, then the camera circling the finish line.
        Assert.Same(race.levelManager!.level[race.temp_Level].transform.Find("FinishCam")!.gameObject.GetComponent<EngineCamera>(), EngineCamera.ScreenCamera(r.World));
        // Long enough for the finish shot to end and the circling camera to take over.
        r.StepSeconds(3.5f);
        Assert.Same(race.cineCam!.GetComponent<EngineCamera>(), EngineCamera.ScreenCamera(r.World));
        Assert.True(race.cineCam.GetComponent<AudioListener>()!.enabled);
        var line = race.levelManager.level[race.temp_Level].GetComponentInChildren<Velmora.Track.FinishScript>()!.transform.position;
        float d = Vector3.Distance(race.cineCam.transform.position, line);
        // The distance includes the height, so it is the long side of a right triangle and lies
        // between the radius and the radius plus the height. With 3 and 4 it would be 5, between 3
        // and 7.
        Assert.InRange(d, RaceCameras.ResultOrbitRadius, RaceCameras.ResultOrbitRadius + RaceCameras.ResultOrbitHeight);
    }

    [Theory]
    [InlineData(960f)]
    [InlineData(1152f)]
    [InlineData(1280f)]
    public void The_HUDs_corner_clusters_stay_apart_on_narrow_and_wide_windows(float canvasWidth)
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        r.Step();
        // At a height of 720 the three widths stand for 4:3, 16:10 and 16:9 windows. There is no
        // step after the change, so the rectangles must follow the canvas at once.
        r.World.CanvasSize = new System.Numerics.Vector2(canvasWidth, 720f);
        Velmora.Platform.Engine.UI.Rect At(string name) =>
            r.World.ComponentsOf<RectTransform>().Cast<RectTransform>().First(t => t.gameObject.name == name).WorldRect;
        string[] left = ["Left", "Right", "Wheel", "Border"];
        string[] right = ["BoostBar", "BoostCaption", "BoostButton", "Throttle", "Brake"];
        foreach (var a in left)
        {
            // Each control on the left is compared with each one on the right, 20 pairs in all.
            // Overlaps within one cluster are not looked at.
            foreach (var b in right)
            {
                var (p, q) = (At(a), At(b));
                bool overlap = p.x < q.x + q.width && q.x < p.x + p.width && p.y < q.y + q.height && q.y < p.y + p.height;
                Assert.False(overlap, $"{a} {p} overlaps {b} {q} on a {canvasWidth}-wide canvas");
            }
        }
    }

    [Theory]
    [InlineData(960f, "Standings")]
    [InlineData(960f, "Speedometer")]
    [InlineData(1280f, "Standings")]
    [InlineData(1280f, "Speedometer")]
    public void The_checkpoint_hint_passes_between_the_top_panels(float canvasWidth, string panel)
    {
        var r = GameRace.Start(RaceType.CheckPoint, 0, autopilot: false);
        r.Step();
        r.World.CanvasSize = new System.Numerics.Vector2(canvasWidth, 720f);
        Velmora.Platform.Engine.UI.Rect At(string name) =>
            r.World.ComponentsOf<RectTransform>().Cast<RectTransform>().First(t => t.gameObject.name == name).WorldRect;
        var (p, q) = (At("CheckPointHint"), At(panel));
        // The strict comparisons let the hint touch a panel's edge but not cross it.
        bool overlap = p.x < q.x + q.width && q.x < p.x + p.width && p.y < q.y + q.height && q.y < p.y + p.height;
        Assert.False(overlap, $"the checkpoint hint {p} overlaps {panel} {q} on a {canvasWidth}-wide canvas");
    }

    [Theory]
    [InlineData("Speed", "Units")]
    [InlineData("Units", "GearBox")]
    [InlineData("Speed", "GearBox")]
    public void The_speedometers_number_units_and_gear_keep_apart(string a, string b)
    {
        var r = GameRace.Start(RaceType.Race, 0, autopilot: false);
        r.Step();
        var meter = r.World.Find("Speedometer")!;
        // Searches only below the speedometer, so that a part with the same name elsewhere on the
        // screen is not measured by mistake.
        Velmora.Platform.Engine.UI.Rect At(string name) =>
            meter.GetComponentsInChildren<RectTransform>().First(t => t.gameObject.name == name).WorldRect;
        var (p, q) = (At(a), At(b));
        bool overlap = p.x < q.x + q.width && q.x < p.x + p.width && p.y < q.y + q.height && q.y < p.y + p.height;
        Assert.False(overlap, $"{a} {p} overlaps {b} {q}");
    }

    [Fact]
    public void After_the_finish_shot_the_result_camera_circles_the_finish_line_from_high_and_wide()
    {
        var r = GameRace.Start(RaceType.Race, 2, seed: 3);
        r.RunToResult();
        var line = r.ShownRoot.GetComponentInChildren<Velmora.Track.FinishScript>()!.transform.position;
        // Half a second beyond the finish shot, so that the circling camera already has the
        // screen.
        r.StepSeconds(LevelRootBuilder.FinishShotSeconds + 0.5f);
        var first = EngineCamera.ScreenCamera(r.World)!;
        Assert.Same(r.Race.cineCam, first.gameObject);
        var start = first.transform.position;
        // Takes three samples two seconds apart, so that the radius, height and aim are checked
        // along the path and not just where it begins.
        for (int i = 0; i < 3; i++)
        {
            var at = first.transform.position;
            // Leaves out the height, so this is the radius on the ground. The height has its own
            // check below.
            var flat = new System.Numerics.Vector2(at.X - line.X, at.Z - line.Z).Length();
            Assert.InRange(flat, RaceCameras.ResultOrbitRadius - 0.5f, RaceCameras.ResultOrbitRadius + 0.5f);
            Assert.True(at.Y - line.Y > 12f, $"the result camera is {at.Y - line.Y} m above the line");
            var toLine = System.Numerics.Vector3.Normalize(line - at);
            // Both vectors have length 1, so 0.99 lets the camera point at most about 8 degrees
            // away from the line.
            Assert.True(System.Numerics.Vector3.Dot(first.transform.forward, toLine) > 0.99f, "the result camera looks away from the line");
            r.StepSeconds(2f);
        }
        // Six seconds have passed since start was read, so a camera that stood still would fail
        // here.
        Assert.NotEqual(start, first.transform.position);
    }
}
