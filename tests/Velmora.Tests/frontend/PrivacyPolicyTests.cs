/*
 * Runs the consent screen in a small hand-built scene and checks what it stores, shows and loads.
 * Open builds the scene around a PrivacyPolicy with the given prefs and hands back the parts the
 * tests look at. From there a test either calls Close, as a first-time player would, or starts
 * with a stored answer and lets the load run by itself. Time moves in 0.05 s frames, so the pause
 * of 0.3 s and the length of the load can be measured in game time.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class PrivacyPolicyTests
{
    private sealed record Screen(TestWorld T, PrivacyPolicy P, Animator Panel, AudioSource Click);

    /// <summary>
    /// Null prefs stand for a first run. With withClick false the audio source still exists, but on
    /// an object named "Elsewhere", so a test can show that it was not played.
    /// </summary>
    private static Screen Open(Dictionary<string, int>? prefs, bool withClick = true)
    {
        var t = new TestWorld(prefs);
        PrivacyPolicy policy = null!;
        Animator animator = null!;
        AudioSource click = null!;
        t.World.Scenes.Register("Consent", scene =>
        {
            click = scene.CreateObject(withClick ? "ClickSound" : "Elsewhere").AddComponent<AudioSource>();
            click.clip = TestKit.Clip("click");
            var panel = scene.CreateObject("Panel");
            animator = panel.AddComponent<Animator>();
            // Panel and loading object both start inactive, so finding either one active later
            // proves that the policy switched it on.
            panel.SetActive(false);
            var loading = scene.CreateObject("Loading");
            loading.SetActive(false);
            policy = scene.CreateObject("Policy").AddComponent<PrivacyPolicy>();
            // These references are set after AddComponent returns, so the policy cannot have them
            // while it is being added. They must be in place before the builder ends, because
            // tests read the policy's effects right after LoadNow, without a step.
            policy.privacyPanel = panel;
            policy.loadingAnim = loading;
            policy.slider = scene.CreateObject("Bar").AddComponent<Slider>();
        });
        TestKit.RegisterStubScenes(t.World, "Menu");
        t.World.Scenes.LoadNow("Consent");
        return new Screen(t, policy, animator, click);
    }

    /// <summary>Steps 0.05 s frames until "Menu" is active; the game time then.</summary>
    private static float TimeUntilMenu(TestWorld t)
    {
        // Gives up after 100 frames, which is 5 s. The infinity returned then fails both the range
        // checks and the IsFinite check.
        for (int i = 0; i < 100 && t.World.ActiveScene.name != "Menu"; i++)
        {
            t.World.Step(0.05f);
        }
        return t.World.ActiveScene.name == "Menu" ? t.World.Time.time : float.PositiveInfinity;
    }

    [Fact]
    public void The_first_run_writes_the_key_as_0_shows_the_panel_and_loads_nothing()
    {
        var s = Open(null);
        Assert.True(s.T.Prefs.HasKey(PrefKeys.PrivacyOnce));
        Assert.Equal(0, s.T.Prefs.GetInt(PrefKeys.PrivacyOnce));
        Assert.True(s.P.privacyPanel.activeSelf);
        Assert.True(s.Panel.GetBool("enablePanel"));
        Assert.False(s.P.loadingAnim.activeSelf);
        // Three seconds is far longer than the pause and the load together, so still being in
        // "Consent" means that no load was started.
        s.T.StepSeconds(3f, 0.05f);
        Assert.Equal("Consent", s.T.World.ActiveScene.name);
    }

    [Fact]
    public void Accepting_records_consent_clicks_and_loads_the_menu_after_the_pause()
    {
        var s = Open(null);
        s.T.StepSeconds(1f, 0.05f);
        float closedAt = s.T.World.Time.time;
        s.P.Close();
        Assert.True(s.Panel.GetBool("disablePanel"));
        Assert.False(s.P.privacyPanel.activeSelf);
        Assert.Equal(1, s.Click.PlayCount);
        Assert.True(s.P.loadingAnim.activeSelf);
        Assert.Equal(1, s.T.Prefs.GetInt(PrefKeys.PrivacyOnce));
        float loaded = TimeUntilMenu(s.T) - closedAt;
        // Time is seen in whole 0.05 s frames, so the tolerance of 0.06 s is just over one frame
        // either way.
        Assert.InRange(loaded, 0.3f + SceneManager.AsyncLoadSeconds - 0.06f, 0.3f + SceneManager.AsyncLoadSeconds + 0.06f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-4)]
    public void Any_non_zero_value_counts_as_given_and_the_menu_loads_after_0_3_s(int stored)
    {
        var s = Open(new Dictionary<string, int> { [PrefKeys.PrivacyOnce] = stored });
        Assert.False(s.P.privacyPanel.activeSelf);
        Assert.False(s.Panel.GetBool("enablePanel"));
        Assert.True(s.P.loadingAnim.activeSelf);
        // The stored number must stay as it was: 2 or -4 is accepted but not rewritten to 1.
        Assert.Equal(stored, s.T.Prefs.GetInt(PrefKeys.PrivacyOnce));
        // The load itself takes AsyncLoadSeconds (its first frame is the one the pause ends in);
        // without the pause it would be done by about 0.35 s.
        float loaded = TimeUntilMenu(s.T);
        Assert.InRange(loaded, 0.3f + SceneManager.AsyncLoadSeconds - 0.06f, 0.3f + SceneManager.AsyncLoadSeconds + 0.06f);
    }

    [Fact]
    public void The_bar_shows_the_load_progress_over_0_9()
    {
        var s = Open(new Dictionary<string, int> { [PrefKeys.PrivacyOnce] = 1 });
        // The pause ends in the sixth 0.05 s frame, which also counts towards the load; half
        // the load's time in all reports 0.45, read by the routine in the frame after.
        s.T.StepSeconds(0.3f, 0.05f);
        // Half the load time, less the 0.05 s already counted by the sixth frame. The progress of
        // 0.45 divided by 0.9 gives the 0.5 expected on the slider.
        float rest = SceneManager.AsyncLoadSeconds / 2f - 0.05f;
        s.T.World.Step(rest / 2f);
        s.T.World.Step(rest / 2f);
        s.T.World.Step(0.001f);
        Assert.Equal(0.5f, s.P.slider.value, 3);
    }

    [Fact]
    public void Without_a_click_object_accepting_still_works()
    {
        var s = Open(null, withClick: false);
        s.P.Close();
        Assert.Equal(0, s.Click.PlayCount);
        Assert.Equal(1, s.T.Prefs.GetInt(PrefKeys.PrivacyOnce));
        Assert.True(float.IsFinite(TimeUntilMenu(s.T)));
    }
}
