/*
 * Checks the splash screen's two ways on: a fresh install writes its starting progress and waits
 * for ok, while a returning player goes straight to the next scene. Launch builds a small splash
 * scene over the given TestWorld, loads it and runs one frame, so each test begins with the
 * splash's first decision already made. Storage and prefs are then read to see what was written,
 * and further steps let a load finish.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class SplashTests
{
    private sealed record Screen(TestWorld T, Splash S);

    /// <summary>Build index 0 is the splash, 1 and 2 stand-ins.</summary>
    private static Screen Launch(TestWorld t)
    {
        Splash splash = null!;
        t.World.Scenes.Register("Splash", scene =>
        {
            var bar = scene.CreateObject("Bar");
            bar.AddComponent<Image>();
            var slider = bar.AddComponent<Slider>();
            var panel = scene.CreateObject("FirstRun");
            // Starts hidden, so finding it active later shows that the splash opened it.
            panel.SetActive(false);
            splash = scene.CreateObject("Splash").AddComponent<Splash>();
            splash.loadingslider = slider;
            splash.pp = panel;
        });
        // Build indices follow the order of registration, so these calls must come after "Splash"
        // for "Consent" to be 1 and "Other" to be 2.
        TestKit.RegisterStubScenes(t.World, "Consent", "Other");
        t.World.Scenes.LoadNow(0);
        t.Step();
        return new Screen(t, splash);
    }

    [Fact]
    public void A_fresh_install_writes_the_starting_progress_in_order_and_waits_for_the_panel()
    {
        var storage = new RecordingStorage();
        var s = Launch(new TestWorld(storage: storage));
        Assert.Equal([PrefKeys.FirstPlay, "0Level0", "Car0", PrefKeys.Cash], storage.ChangedKeys);
        Assert.Single(storage.Saves); // one commit: a kill leaves all four or none
        Assert.Equal(1, s.T.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.Equal(1, s.T.Prefs.GetInt("0Level0"));
        Assert.Equal(1, s.T.Prefs.GetInt("Car0"));
        Assert.Equal(300, s.T.Prefs.GetInt(PrefKeys.Cash));
        Assert.True(s.S.pp.activeSelf);
        Assert.False(s.S.loadingslider.gameObject.activeSelf);
        // Other tests finish a load within 0.6 s, so 2 s without a scene change shows that the
        // splash is waiting.
        s.T.StepSeconds(2f);
        Assert.Equal("Splash", s.T.World.ActiveScene.name);
    }

    /// <summary>
    /// Both 1 and 7 count as having played before; the value does not have to be 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_returning_player_writes_nothing_and_goes_straight_to_build_index_1(int firstPlay)
    {
        var t = new TestWorld(new Dictionary<string, int> { [PrefKeys.FirstPlay] = firstPlay });
        var s = Launch(t);
        Assert.True(s.S.loadingslider.gameObject.activeSelf);
        Assert.False(s.S.pp.activeSelf);
        s.T.StepSeconds(0.6f);
        Assert.Equal("Consent", s.T.World.ActiveScene.name);
        Assert.Equal(0, t.SaveCount);
        // Cash is missing from these prefs and must stay missing: starting progress is not filled
        // in for a returning player.
        Assert.False(t.Prefs.HasKey(PrefKeys.Cash));
    }

    [Fact]
    public void Ok_after_the_first_run_panel_loads_build_index_1_without_writing_again()
    {
        var storage = new RecordingStorage();
        var s = Launch(new TestWorld(storage: storage));
        s.S.ok();
        Assert.True(s.S.loadingslider.gameObject.activeSelf);
        s.T.StepSeconds(0.6f);
        Assert.Equal("Consent", s.T.World.ActiveScene.name);
        // The four keys are those written at launch; ok must add none.
        Assert.Equal(4, storage.ChangedKeys.Count);
    }

    [Fact]
    public void The_bar_is_half_full_at_a_progress_of_0_45()
    {
        var s = Launch(new TestWorld(new Dictionary<string, int> { [PrefKeys.FirstPlay] = 1 }));
        // The load began in the first frame (1/60 s); half its time in all reports 0.45, which
        // the routine reads in the frame after.
        float half = SceneManager.AsyncLoadSeconds / 2f;
        // Launch already gave the load 1/60 s, so that is taken off here and the two steps bring
        // the total to exactly half. The tiny third step lets the routine read 0.45, and 0.45 /
        // 0.9 is 0.5.
        s.T.World.Step(half / 2f - 1f / 60f);
        s.T.World.Step(half / 2f);
        s.T.World.Step(0.001f);
        Assert.Equal(0.5f, s.S.loadingslider.value, 3);
    }

    [Fact]
    public void LoadLevel_loads_the_scene_at_the_given_build_index()
    {
        // Without a FirstPlay key the splash waits at its panel, so the load asked for below is
        // the one that changes the scene.
        var s = Launch(new TestWorld(new Dictionary<string, int>()));
        s.S.LoadLevel(2);
        s.T.StepSeconds(0.6f);
        Assert.Equal("Other", s.T.World.ActiveScene.name);
    }

    /// <summary>
    /// Progress of 1 would give 1 / 0.9, about 1.11, so the last case shows that the bar is capped
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_progress_over_0_9_and_full_from_0_9_on(float progress, float bar) =>
        Assert.Equal(bar, LoadProgress.BarValue(progress), 5);
}
