/*
 * Runs DisableScript and _3DText in a bare World stepped at 60 frames a second. Frames steps a
 * number of frames, while At steps until the test's own clock reaches a given second. The test
 * framework creates a new instance for each test, so the world and the clock start afresh.
 */
using Velmora.Platform.Engine;
using Velmora.Race;

namespace Velmora.Tests.Race;

public class SceneBehaviourTests
{
    private readonly World world = new();

    public SceneBehaviourTests() => world.NewScene();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void DisableScript_hides_its_object_within_a_tenth_of_a_second_after_the_animation_ends()
    {
        var o = world.CreateObject("Banner");
        o.AddComponent<Animation>().length = 1f;
        // Added after the Animation, because the script can act on it during AddComponent: in the
        // next test the object is hidden as soon as this call returns.
        o.AddComponent<DisableScript>();
        int hiddenAt = -1;
        for (int frame = 1; frame <= 90 && hiddenAt < 0; frame++)
        {
            Frames(1);
            if (!o.activeSelf)
            {
                hiddenAt = frame;
            }
        }
        // The animation ends at frame 60; the watch looks every 0.1 s (6 frames).
        Assert.InRange(hiddenAt, 60, 66);
    }

    [Fact]
    public void DisableScript_hides_at_once_an_object_whose_animation_is_not_playing_and_watches_again_when_shown()
    {
        var o = world.CreateObject("Banner");
        var anim = o.AddComponent<Animation>();
        anim.Stop();
        o.AddComponent<DisableScript>();
        Assert.False(o.activeSelf);

        // Half a second is 30 frames, and the watch adds at most 6, so the object is still shown
        // at frame 20 and hidden by frame 40.
        anim.length = 0.5f;
        o.SetActive(true);
        Frames(20);
        Assert.True(o.activeSelf);
        Frames(20);
        Assert.False(o.activeSelf);
    }

    private (_3DText Text, GameObject[] Items) Texts(float w1, float w2, float w3)
    {
        var o = world.CreateObject("3DText");
        var items = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = o.CreateChild("Text" + (i + 1));
            items[i].SetActive(false);
        }
        var t = o.AddComponent<_3DText>();
        (t.waitTime1, t.waitTime2, t.waitTime3) = (w1, w2, w3);
        (t.text1, t.text2, t.text3) = (items[0], items[1], items[2]);
        return (t, items);
    }

    private static string Shown(GameObject[] items) => string.Concat(items.Select(i => i.activeSelf ? "1" : "0"));

    /// <summary>
    /// Seconds passed through At. Frames stepped directly on the world are not counted here.
    /// </summary>
    private float clock;

    private void At(float seconds)
    {
        // The small tolerance keeps float rounding from adding one frame too many.
        while (clock < seconds - 1e-4f)
        {
            world.Step(1f / 60f);
            clock += world.Time.deltaTime;
        }
    }

    [Fact]
    public void ThreeDText_shows_its_texts_one_after_the_other_then_hides_the_last_after_5_6_seconds()
    {
        // The waits add up: the first text shows from 1 s, the second from 3 s and the third from
        // 3.5 s until 9.1 s.
        var (_, items) = Texts(1f, 2f, 0.5f);
        var samples = new List<string>();
        foreach (var t in new[] { 0.5f, 1.5f, 2.5f, 3.25f, 4f, 9f, 9.3f })
        {
            At(t);
            samples.Add(Shown(items));
        }
        Assert.Equal(["000", "100", "100", "010", "001", "001", "000"], samples);
    }

    [Fact]
    public void ThreeDText_with_no_waits_flashes_the_first_two_and_a_pause_holds_the_third()
    {
        var (_, items) = Texts(0f, 0f, 0f);
        At(0.1f);
        Assert.Equal("001", Shown(items));
        world.Time.timeScale = 0f;
        // Ten seconds of frames, well over the 5.6 s the third text stays, but none of them count
        // at time scale 0.
        for (int i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal("001", Shown(items));
        world.Time.timeScale = 1f;
        At(5.5f);
        Assert.Equal("001", Shown(items));
        At(5.8f);
        Assert.Equal("000", Shown(items));
    }
}
