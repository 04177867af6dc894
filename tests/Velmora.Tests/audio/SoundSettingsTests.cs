/*
 * Steps a small test world and checks how stored sound switches reach the pictures and audio
 * sources that depend on them. Most tests build a manager and a set of switches, change a
 * preference or source, step a frame and read the result. Frame order matters: Fixture lets the
 * manager start before the switches exist, while the absent-preference test builds its own world
 * to prevent that. The slider test covers a value read at start, not on each frame.
 */
using Velmora.Audio;
using Velmora.Platform.Engine.UI;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Audio;

[Collection(GameStatics.Name)]
public class SoundSettingsTests
{
    private sealed record Switches(TestWorld T, SoundManager M, SoundButton B);

    private static Switches Fixture()
    {
        var t = new TestWorld();
        var m = TestKit.AddSoundManager(t.World);
        // This frame runs before the switches are added, so the manager has already started when
        // they first update.
        t.Step();
        var b = new SoundButton
        {
            sound_on = t.World.CreateObject("sound_on"),
            sound_off = t.World.CreateObject("sound_off"),
            music_on = t.World.CreateObject("music_on"),
            music_off = t.World.CreateObject("music_off"),
        };
        t.World.CreateObject("Switches").Add(b);
        return new Switches(t, m, b);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Pictures_and_mute_flags_follow_the_stored_switches_every_frame(int stored, bool on)
    {
        var f = Fixture();
        f.T.Prefs.SetInt(PrefKeys.Sound, stored);
        f.T.Prefs.SetInt(PrefKeys.Music, stored);
        // Both sources begin with the opposite of the expected flag. For stored 1, mute starts
        // true and must end false, so a frame that wrote nothing would fail.
        f.M.audio.mute = on;
        f.M.bg_audio.mute = on;
        f.T.Step();
        Assert.Equal(on, f.B.sound_on.activeSelf);
        Assert.Equal(!on, f.B.sound_off.activeSelf);
        Assert.Equal(on, f.B.music_on.activeSelf);
        Assert.Equal(!on, f.B.music_off.activeSelf);
        Assert.Equal(!on, f.M.audio.mute);
        Assert.Equal(!on, f.M.bg_audio.mute);
    }

    [Fact]
    public void With_sound_absent_the_off_picture_shows_until_the_switch_is_flipped()
    {
        var t = new TestWorld();
        var m = TestKit.AddSoundManager(t.World);
        var b = new SoundButton
        {
            sound_on = t.World.CreateObject("sound_on"),
            sound_off = t.World.CreateObject("sound_off"),
            music_on = t.World.CreateObject("music_on"),
            music_off = t.World.CreateObject("music_off"),
        };
        // The switches run before the manager's own start in this frame: "Sound" is still absent.
        m.enabled = false;
        t.World.CreateObject("Switches").Add(b);
        t.Step();
        Assert.True(b.sound_off.activeSelf);
        Assert.False(b.sound_on.activeSelf);
        Assert.True(m.audio.mute);

        // Called directly, this works although the component is disabled. One flip from an absent
        // preference gives on, which the switches pick up in the next frame.
        m.Sound();
        t.Step();
        Assert.True(b.sound_on.activeSelf);
        Assert.False(b.sound_off.activeSelf);
        Assert.False(m.audio.mute);
    }

    [Fact]
    public void A_frame_of_the_switches_overrides_a_direct_mute()
    {
        var f = Fixture();
        f.T.Step();
        // The mute takes effect at once, without a frame, but leaves the stored switch alone, so
        // the next step unmutes the source again.
        f.M._Sound(false);
        Assert.True(f.M.audio.mute);
        f.T.Step();
        Assert.False(f.M.audio.mute);
    }

    [Fact]
    public void The_volume_slider_sets_the_music_volume_once_when_it_starts()
    {
        var t = new TestWorld();
        var m = TestKit.AddSoundManager(t.World);
        var go = t.World.CreateObject("Slider");
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        // Must be set before the first step, which copies it to the music volume. The later 0.9 is
        // ignored for three frames.
        slider.value = 0.25f;
        t.World.CreateObject("Volume").Add(new soundsslider { musicslider = slider });
        t.Step();
        Assert.Equal(0.25f, m.bg_audio.volume);
        slider.value = 0.9f;
        t.Step(3);
        Assert.Equal(0.25f, m.bg_audio.volume);
    }
}
