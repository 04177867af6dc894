/*
 * Steps a race scene that opens with its intro timeline and checks what that timeline does to
 * cameras, sounds and cars as time passes. Race sets the opponent count and loads the scene, and
 * Timeline finds the one script that drives the intro. Two tests let stepped time trigger the
 * events, while the third calls Go and CountDown2 directly to separate their effects. The last
 * test leaves the timeline aside and covers the reference manager, whose first instance keeps its
 * place when a second one appears.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class IntroTests : GameStateTest
{
    /// <summary>
    /// The opponent count has to be set before Load, because the scene copies it as it is created;
    /// four opponents and the player make five cars.
    /// </summary>
    private static RaceFixture Race(float duration = 4f)
    {
        GameConstants.TotalAi_Cars = 4;
        return new RaceFixture(new RaceSceneOptions { Intro = true, IntroDuration = duration }).Load();
    }

    private static TimeLineScript Timeline(RaceFixture f) => (TimeLineScript)f.World.ComponentsOf<TimeLineScript>()[0];

    [Fact]
    public void From_one_second_on_the_intro_cameras_look_at_the_players_car()
    {
        var f = Race();
        var tl = Timeline(f);
        // Stops at 0.9 s and then at 1.1 s, so the switch is caught on either side of the
        // one-second mark.
        f.StepSeconds(0.9f);
        Assert.Null(tl.cam1!.lookAt);
        Assert.Equal(0, f.Log.Count("AAA"));
        f.StepSeconds(0.2f);
        var car = f.Race.playerCar_inScene!.transform;
        Assert.Equal([car, car, car], [tl.cam1.lookAt, tl.cam2!.lookAt, tl.cam3!.lookAt]);
        Assert.Equal(1, f.Log.Count("AAA"));
        // The intro camera now frames the car.
        var introCam = tl.cam!.transform;
        var towards = Vector3.Normalize(car.position - introCam.position);
        Assert.True(Vector3.Dot(introCam.forward, towards) > 0.999f);
    }

    [Fact]
    public void The_cutscene_counts_down_then_hands_over_to_the_chase_camera_and_releases_the_cars()
    {
        var f = Race(duration: 4f);
        var sound = f.Sound;
        var heard = new List<AudioClip?>();
        var tl = Timeline(f);
        var cars = f.Race.allCarsInScene.Select(c => c.GetComponent<CarController>()!).ToList();
        // At 60 steps a second this runs 238 steps, just short of the 4 s intro; the three steps
        // after the loop reach 241 and pass its end.
        for (int i = 0; i < 60 * 4 - 2; i++)
        {
            // A changed play count shows that a sound started in this step; watching the clip
            // alone would miss the same clip played twice.
            int plays = sound.audio!.PlayCount;
            f.Step();
            if (sound.audio.PlayCount != plays)
            {
                heard.Add(sound.audio.clip);
            }
        }
        Assert.Equal([sound._3, sound._2, sound._1, sound._G0], heard);
        Assert.False(f.Race.isGameStarted);
        Assert.All(cars, c => Assert.False(c.canControl));
        Assert.False(f.Race.chaseCamera!.gameObject.activeSelf);

        f.Step(3);
        Assert.True(f.Race.isGameStarted);
        Assert.False(f.Race.isGameOver);
        Assert.All(cars, c => Assert.True(c.canControl));
        Assert.True(f.Race.chaseCamera.gameObject.activeSelf);
        Assert.False(tl.cam!.activeSelf);
        Assert.False(tl.obj!.activeSelf);
        Assert.Equal(6.5f, f.Race.playerCar_inScene!.GetComponent<CarController>()!.cameraDistance);
    }

    [Fact]
    public void Go_alone_starts_the_race_and_a_countdown_mark_during_the_race_only_plays_its_sound()
    {
        var f = Race(duration: 30f);
        var tl = Timeline(f);
        // No step runs after loading, so the start can come only from this direct call.
        tl.Go();
        Assert.True(f.Race.isGameStarted);
        Assert.All(f.Race.allCarsInScene, c => Assert.True(c.GetComponent<CarController>()!.canControl));
        tl.CountDown2();
        Assert.Same(f.Sound._2, f.Sound.audio!.clip);
        Assert.True(f.Race.isGameStarted);
        Assert.True(f.Race.chaseCamera!.gameObject.activeSelf);
    }

    [Fact]
    public void Routes_alternate_from_route_1_and_a_second_reference_manager_destroys_its_object()
    {
        var f = Race();
        var first = ReferenceManager.Instance!;
        var extra = f.World.CreateObject("Extra");
        var second = extra.AddComponent<ReferenceManager>();
        f.Step();
        Assert.Same(first, ReferenceManager.Instance);
        Assert.True(extra.destroyed);
        Assert.False(second.IsAlive);
        // Reading random also advances it, so these four reads are a sequence: 1, 0, 1, 0. It
        // starts at 1 only if an even number of reads came before.
        Assert.Equal([1, 0, 1, 0], [first.random, first.random, first.random, first.random]);
        Assert.Same(first, f.World.ActiveScene.GetService<IAIRouteProvider>());
    }
}
