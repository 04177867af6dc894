/*
 * Sends cars over the finish line of a loaded race scene and checks the results board, the places,
 * how each mode ends and the car timers. Race sets the mode and the number of opponents, then
 * loads the fixture; Line, Ai and Row find the finish script, name an opponent's model and read a
 * board row. The order of Cross calls matters, because a car's place is the number of crossings
 * counted so far, its own included. A player's crossing may then complete the race, fail it or let
 * it go on, depending on place, mode and checkpoints.
 */
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;
using Timer = Velmora.Track.Timer;

namespace Velmora.Tests.Track;

public class FinishLineTests : GameStateTest
{
    /// <summary>
    /// One name here is the beginning of another, so matching by prefix instead of the whole name
    /// would mix up their rows.
    /// </summary>
    private static readonly string[] Models = ["Lamborghini", "Maclaren", "Mustang", "Nissan", "Nissan turbo"];

    private static RaceFixture Race(RaceType mode, int checkPoints = 2)
    {
        GameConstants.raceType = mode;
        // Tests pick opponents by index 0 to 3, so this must not drop below four.
        GameConstants.TotalAi_Cars = 4;
        var f = new RaceFixture(new RaceSceneOptions { LevelRoots = 20, AiModels = Models, CheckPoints = checkPoints }).Load();
        f.Race.isGameStarted = true;
        return f;
    }

    /// <summary>
    /// The script is looked up under the root chosen by temp_Level, not across all 20 level roots.
    /// </summary>
    private static FinishScript Line(RaceFixture f) => f.Root(f.Race.temp_Level).GetComponentInChildren<FinishScript>()!;

    private static GameObject Ai(RaceFixture f, int i, string model)
    {
        var car = f.Race.ai_CarsIn_Scene[i];
        // The board takes the model from the name of the car's first child, so renaming that child
        // is enough to make the car count as another model.
        car.transform.GetChild(0).gameObject.name = model;
        return car;
    }

    /// <summary>
    /// Rows count from 1, and any value outside 1 to 4 reads the fifth. Each result is the driver's
    /// name, then the car's.
    /// </summary>
    private static string[] Row(FinishScript line, int k) => k switch
    {
        1 => [line.p1name!.text, line.car1name!.text],
        2 => [line.p2name!.text, line.car2name!.text],
        3 => [line.p3name!.text, line.car3name!.text],
        4 => [line.p4name!.text, line.car4name!.text],
        _ => [line.p5name!.text, line.car5name!.text],
    };

    [Fact]
    public void Cars_crossing_after_the_player_are_timed_on_a_clock_that_runs_on()
    {
        var f = Race(RaceType.Race);
        var line = Line(f);
        var late = Ai(f, 0, "Mustang");
        f.StepSeconds(1f);
        f.Cross(f.Race.playerCar_inScene!);
        float playerTime = f.Race._t;
        Assert.Equal(FinishScript.TimeText(playerTime), line.time1!.text);
        f.StepSeconds(2f);
        // The race clock stopped with the player's finish; the board's time did not.
        Assert.Equal(playerTime, f.Race._t);
        f.Cross(late);
        // Cutting off the first three characters leaves plain seconds, which is right only for a
        // time under a minute; the next check confirms the "00:".
        float lateTime = float.Parse(line.time2!.text[3..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("00:", line.time2.text, StringComparison.Ordinal);
        // The gap should be the two seconds stepped, with 0.11 allowed either way.
        Assert.InRange(lateTime, playerTime + 1.89f, playerTime + 2.11f);
    }

    [Fact]
    public void Two_opponents_then_the_player_finish_third_and_complete_the_race()
    {
        var f = Race(RaceType.Race);
        var line = Line(f);
        var first = Ai(f, 0, "Mustang");
        var second = Ai(f, 1, "Nissan");
        f.StepSeconds(1f);
        f.Cross(first);
        f.Cross(second);
        // A crossing stops the timer of the car that crossed, while the player's runs on.
        Assert.False(first.GetComponent<Timer>()!.timerIsRunning);
        Assert.True(f.Race.playerCar_inScene!.GetComponent<Timer>()!.timerIsRunning);
        f.Cross(f.Race.playerCar_inScene);
        var race = f.Race;
        Assert.Equal(3, race.playerRank);
        Assert.Equal("3rd", race.winPosText!.text);
        Assert.True(race.winPosText.gameObject.activeSelf);
        Assert.Equal(["Driver Mustang", "Mustang car"], Row(line, 1));
        Assert.Equal(["Driver Nissan", "Nissan car"], Row(line, 2));
        Assert.Equal(["You", "Player car"], Row(line, 3));
        // The row shows the race clock at the crossing, where it stopped; the player's row stands out.
        Assert.Equal(FinishScript.TimeText(race._t), line.time3!.text);
        Assert.All(new[] { line.p3name!, line.car3name!, line.time3 }, l => Assert.Equal(line.playerRowColor, l.color));
        Assert.All(new[] { line.p1name!, line.car1name!, line.time1!, line.p2name!, line.time2! }, l => Assert.Equal(line.rowColor, l.color));
        // Third is the last place that completes the race; the next test shows fourth failing it.
        Assert.True(race.isGameOver);
        Assert.Equal(RacePhase.Complete, race.phase);
        Assert.True(race.levelComplete_UI!.activeSelf);
        Assert.Equal(300, race.score);
        Assert.True(line.finishCam!.activeSelf);
        Assert.True(race.cineCam!.activeSelf);
        Assert.True(race.cineCam.GetComponent<AudioListener>()!.enabled);
        Assert.False(race.chaseCamera!.gameObject.activeSelf);
        Assert.Contains("Race Mode", f.Log.Lines);
    }

    [Fact]
    public void The_player_crossing_fourth_fails_with_the_place_written_but_not_shown()
    {
        var f = Race(RaceType.Race);
        // Three opponents take places 1 to 3, which makes the player fourth. They can share a
        // model because rows are filled by order of crossing.
        for (int i = 0; i < 3; i++)
        {
            f.Cross(Ai(f, i, "Lamborghini"));
        }
        f.Cross(f.Race.playerCar_inScene!);
        var race = f.Race;
        Assert.Equal("4th", race.winPosText!.text);
        Assert.False(race.winPosText.gameObject.activeSelf);
        Assert.True(race.levelFail);
        Assert.True(race.levelFail_UI!.activeSelf);
        // A failed race sets levelFail and leaves isGameOver false, so code that asks whether the
        // race has ended must look at both.
        Assert.False(race.isGameOver);
        Assert.True(Line(f).finishCam!.activeSelf);
        Assert.True(race.cineCam!.activeSelf);
        Assert.True(race.cineCam.GetComponent<AudioListener>()!.enabled);
        Assert.False(race.chaseCamera!.gameObject.activeSelf);

        // Once the level has failed, computer-driven cars no longer count.
        f.Cross(Ai(f, 3, "Maclaren"));
        Assert.Equal(4, race.playerRank);
        Assert.Equal("", Row(Line(f), 5)[0]);

        // The player's car still counts and fills its row; nothing else follows.
        f.Cross(race.playerCar_inScene!);
        Assert.Equal(5, race.playerRank);
        Assert.Equal(["You", "Player car"], Row(Line(f), 5));
        Assert.Equal("4th", race.winPosText.text);
        // One ad in total over two player crossings shows that the steps following a failure ran
        // only once.
        Assert.Equal(1, f.Ads.Interstitials);
    }

    [Fact]
    public void In_checkpoint_mode_a_crossing_before_the_last_checkpoint_counts_but_the_race_goes_on()
    {
        var f = Race(RaceType.CheckPoint, checkPoints: 2);
        var player = f.Race.playerCar_inScene!;
        // The passes at 40 and 80 collect the two checkpoints; after this one the chain is still
        // incomplete.
        f.Pass(player, 40f);
        f.Cross(player);
        var race = f.Race;
        Assert.Equal(1, race.playerRank);
        Assert.Equal("1st", race.winPosText!.text);
        Assert.Equal(["You", "Player car"], Row(Line(f), 1));
        Assert.False(race.isGameOver);
        Assert.False(race.levelComplete_UI!.activeSelf);
        Assert.False(Line(f).finishCam!.activeSelf);
        // The early place is announced, then goes away while the race goes on.
        Assert.True(race.winPosText.gameObject.activeSelf);
        f.StepSeconds(FinishScript.EarlyPlaceSeconds + 0.5f);
        Assert.False(race.winPosText.gameObject.activeSelf);

        f.Pass(player, 80f);
        Assert.True(race.checkPointsCollected);
        f.Cross(player);
        // The same car is counted again, so its second crossing gives place 2 although nobody else
        // has crossed.
        Assert.Equal(2, race.playerRank);
        Assert.Equal("2nd", race.winPosText.text);
        Assert.True(race.isGameOver);
        Assert.True(race.levelComplete_UI.activeSelf);
        Assert.True(Line(f).finishCam!.activeSelf);
        Assert.Contains("checkPoints", f.Log.Lines);
        // The same wait that hid the early place must leave the final one on show.
        f.StepSeconds(FinishScript.EarlyPlaceSeconds + 0.5f);
        Assert.True(race.winPosText.gameObject.activeSelf);
    }

    [Fact]
    public void In_champion_league_the_race_ends_only_after_every_checkpoint()
    {
        var f = Race(RaceType.ChampionLeague, checkPoints: 1);
        var player = f.Race.playerCar_inScene!;
        f.Cross(player);
        Assert.False(f.Race.isGameOver);
        f.Pass(player, 40f);
        // This second crossing is place 2, still good enough to complete the race once the
        // checkpoint is collected.
        f.Cross(player);
        Assert.True(f.Race.isGameOver);
        Assert.True(f.Race.levelComplete_UI!.activeSelf);
        // Checkpoint mode writes this line when it completes, so its absence tells the two endings
        // apart.
        Assert.DoesNotContain("checkPoints", f.Log.Lines);
    }

    [Fact]
    public void Time_mode_completes_on_a_podium_finish()
    {
        var f = Race(RaceType.Time);
        f.Cross(f.Race.playerCar_inScene!);
        Assert.True(f.Race.isGameOver);
        Assert.Contains("Time Mode Level complete", f.Log.Lines);
        Assert.True(Line(f).finishCam!.activeSelf);
    }

    [Fact]
    public void Rows_are_matched_by_exact_model_name_and_a_sixth_crossing_fills_none()
    {
        var f = Race(RaceType.Race);
        var line = Line(f);
        string[] names = ["Nissan turbo", "Nissan", "Maclaren", "Cadillac", "Lamborghini"];
        var car = Ai(f, 0, names[0]);
        // One car plays all five models, renamed before each crossing, and each crossing adds one
        // to the count.
        foreach (var model in names)
        {
            car.transform.GetChild(0).gameObject.name = model;
            f.Cross(car);
        }
        Assert.Equal(["Driver Nissan turbo", "Nissan turbo car"], Row(line, 1));
        Assert.Equal(["Driver Nissan", "Nissan car"], Row(line, 2));
        Assert.Equal(["Driver Maclaren", "Maclaren car"], Row(line, 3));
        // Counted, but no row for an unknown model.
        Assert.Equal(["", ""], Row(line, 4));
        // The row follows the count, not the number of rows filled, so the unmatched fourth
        // crossing leaves a gap and this one lands in row 5.
        Assert.Equal(["Driver Lamborghini", "Lamborghini car"], Row(line, 5));
        // Despite its name, playerRank rises with each counted crossing, and here the player has
        // not crossed at all.
        Assert.Equal(5, f.Race.playerRank);
        Assert.Equal("Lamborghini", line.LastCarDetails);

        car.transform.GetChild(0).gameObject.name = "Mustang";
        f.Cross(car);
        // The sixth crossing is counted but must not overwrite row 5, and opponents alone do not
        // end the race.
        Assert.Equal(6, f.Race.playerRank);
        Assert.Equal(["Driver Lamborghini", "Lamborghini car"], Row(line, 5));
        Assert.False(f.Race.isGameOver);
    }

    /// <summary>
    /// Rounding to hundredths comes before the split into minutes: 59.996 becomes 60.00 and reads
    /// 01:00.00, not 00:60.00. A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(61.48308f, "01:01.48")]
    [InlineData(119.579506f, "01:59.58")]
    [InlineData(59.996f, "01:00.00")]
    [InlineData(5.004f, "00:05.00")]
    [InlineData(-1f, "00:00.00")]
    public void Board_times_read_as_the_race_clock_to_the_hundredth(float seconds, string text)
    {
        Assert.Equal(text, FinishScript.TimeText(seconds));
    }

    [Fact]
    public void A_car_timer_counts_up_until_the_line_stops_it()
    {
        var f = Race(RaceType.Race);
        var car = Ai(f, 0, "Mustang");
        var timer = car.GetComponent<Timer>()!;
        // Comparing the gain, not the reading, keeps time already on the timer from mattering.
        float before = timer.timeRemaining;
        f.StepSeconds(1f);
        Assert.InRange(timer.timeRemaining - before, 0.98f, 1.02f);
        f.Cross(car);
        float stopped = timer.timeRemaining;
        f.StepSeconds(1f);
        // Exact equality is meant: a stopped timer must not move at all.
        Assert.Equal(stopped, timer.timeRemaining);
    }
}
