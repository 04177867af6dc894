/*
 * Tests the sound manager in a small test world: which clip goes to which of its two sources, how
 * the saved switches relate to the mute flags, and that one manager lives on across scenes. Music
 * plays on bg_audio and effects on audio, and the tests check that work on one leaves the other
 * alone. Fixture builds the world, adds a manager and steps once, so the manager's start has run
 * before a test begins. Tests about the time before that start build the world themselves.
 */
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Audio;

/// <summary>
/// The manager is held in the static SoundManager.instance. Classes in one xUnit collection do not
/// run side by side, so they cannot replace each other's instance.
/// </summary>
[Collection(GameStatics.Name)]
public class SoundManagerTests
{
    private static (TestWorld T, SoundManager M) Fixture(Dictionary<string, int>? prefs = null)
    {
        var t = new TestWorld(prefs);
        var m = TestKit.AddSoundManager(t.World);
        // The manager's start runs in this step and sets both saved switches to 1; the flip tests
        // count on that value.
        t.Step();
        return (t, m);
    }

    /// <summary>
    /// The flag tells the source: true for music on bg_audio, false for an effect on audio. Clip
    /// names are compared exactly, and "_G0" ends in a digit zero.
    /// </summary>
    public static TheoryData<Effects, string, bool> Ids => new()
    {
        { Effects.MainMenu, "mainMenu", true },
        { Effects.GamePlay, "gamePlay", true },
        { Effects.LevelComplete, "levelComplete", true },
        { Effects.LevelFail, "levelFail", true },
        { Effects.Click, "click", false },
        { Effects.Purchased, "purchased", false },
        { Effects.Boost, "boost", false },
        { Effects.SelectMode, "selectMode", false },
        { Effects.NextCar, "nextCar", false },
        { Effects.Ok, "ok", false },
        { Effects.StartRace, "startRace", false },
        { Effects.NextLevel, "nextLevel", false },
        { Effects.Three, "_3", false },
        { Effects.Two, "_2", false },
        { Effects.One, "_1", false },
        { Effects.Go, "_G0", false },
        { Effects.CarCollide, "_collideCar", false },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_id_plays_its_clip_on_its_own_source(Effects id, string clip, bool music)
    {
        var (_, m) = Fixture();
        m.PlayAudioClip(id);
        var played = music ? m.bg_audio : m.audio;
        // The unused source must not even have received a clip, which shows that the id went to
        // one source alone.
        var other = music ? m.audio : m.bg_audio;
        Assert.Equal(clip, played.clip?.name);
        Assert.True(played.isPlaying);
        Assert.Null(other.clip);
        Assert.False(other.isPlaying);
    }

    [Theory]
    [InlineData(17)]
    [InlineData(-1)]
    public void An_id_outside_the_table_leaves_both_sources_alone(int id)
    {
        var (_, m) = Fixture();
        m.PlayAudioClip(Effects.GamePlay);
        m.PlayAudioClip(Effects.Click);
        m.PlayAudioClip((Effects)id);
        Assert.Equal("gamePlay", m.bg_audio.clip?.name);
        Assert.Equal("click", m.audio.clip?.name);
        // The names alone would not show a restart of the same clip, so the play counts are
        // checked too.
        Assert.Equal(1, m.bg_audio.PlayCount);
        Assert.Equal(1, m.audio.PlayCount);
    }

    [Fact]
    public void Menu_music_restarts_and_logs_while_other_tracks_do_not_log()
    {
        var (t, m) = Fixture();
        m.PlayAudioClip(Effects.MainMenu);
        // Moves the track off its start; otherwise the return to 0 below would prove nothing.
        t.StepSeconds(0.05f);
        Assert.True(m.bg_audio.time > 0f);
        m.PlayAudioClip(Effects.MainMenu);
        Assert.Equal(0f, m.bg_audio.time);
        Assert.Equal(2, m.bg_audio.PlayCount);
        Assert.Equal(2, t.Log.Count("Method Call"));
        m.PlayAudioClip(Effects.GamePlay);
        // The count stays at 2 from the two menu calls, so game music added no entry.
        Assert.Equal(2, t.Log.Count("Method Call"));
    }

    [Fact]
    public void A_new_effect_cuts_the_last_one_and_the_music_goes_on()
    {
        var (_, m) = Fixture();
        m.PlayAudioClip(Effects.MainMenu);
        m.PlayAudioClip(Effects.Click);
        // Effects share one source, so NextCar replaces Click there instead of sounding over it.
        m.PlayAudioClip(Effects.NextCar);
        Assert.Equal("nextCar", m.audio.clip?.name);
        Assert.True(m.bg_audio.isPlaying);
        Assert.Equal("mainMenu", m.bg_audio.clip?.name);
    }

    [Fact]
    public void Stopmusic_stops_the_music_whatever_it_is_told_and_leaves_effects_playing()
    {
        var (_, m) = Fixture();
        m.PlayAudioClip(Effects.GamePlay);
        m.PlayAudioClip(Effects.Click);
        // The id differs from the playing track on purpose: GamePlay stops although MainMenu is
        // named.
        m.stopmusic(Effects.MainMenu);
        Assert.False(m.bg_audio.isPlaying);
        Assert.True(m.audio.isPlaying);
    }

    [Fact]
    public void A_muted_source_still_plays_so_unmuting_picks_the_track_up_where_it_is()
    {
        var (t, m) = Fixture();
        // Mutes the source directly. Muting is not stopping: the track's time moves on while
        // nothing is heard.
        m._Music(false);
        m.PlayAudioClip(Effects.MainMenu);
        t.StepSeconds(0.05f);
        Assert.True(m.bg_audio.isPlaying);
        m._Music(true);
        Assert.False(m.bg_audio.mute);
        Assert.True(m.bg_audio.time > 0f);
        // The direct switches leave the saved one alone.
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Music));
    }

    /// <summary>
    /// Sound and Music follow the same rule on different keys and sources, from 1 to 0 with mute
    /// set and back to 1 with mute cleared.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_flips_the_key_and_the_mute_flag_and_twice_comes_back(bool sound)
    {
        var (t, m) = Fixture();
        string key = sound ? PrefKeys.Sound : PrefKeys.Music;
        var source = sound ? m.audio : m.bg_audio;
        Action flip = sound ? m.Sound : m.Music;
        Assert.Equal(1, t.Prefs.GetInt(key));
        flip();
        Assert.Equal(0, t.Prefs.GetInt(key));
        Assert.True(source.mute);
        flip();
        Assert.Equal(1, t.Prefs.GetInt(key));
        Assert.False(source.mute);
    }

    [Fact]
    public void A_switch_with_its_key_absent_writes_one_and_unmutes()
    {
        // Fixture is not used because its step would run the manager's start and write the key.
        var t = new TestWorld();
        var m = TestKit.AddSoundManager(t.World);
        m.audio.mute = true;
        // Before the manager's start, the key is still absent.
        m.Sound();
        // An absent key is treated like a switch that is off, so the first flip turns it on.
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(m.audio.mute);
    }

    [Fact]
    public void Every_launch_turns_both_switches_back_on_without_touching_the_mute_flags()
    {
        var t = new TestWorld(new Dictionary<string, int> { [PrefKeys.Sound] = 0, [PrefKeys.Music] = 0 });
        var m = TestKit.AddSoundManager(t.World);
        // Set before the first step, so it shows whether the start touches the flag. The saved
        // keys go from 0 to 1 while the source stays muted, so the two can disagree after a
        // launch.
        m.audio.mute = true;
        t.Step();
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.Music));
        Assert.True(m.audio.mute);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads_untouched()
    {
        var (t, first) = Fixture();
        // The scene's loader adds a manager of its own, as happens when a scene that contains one
        // is loaded again.
        t.World.Scenes.Register("Next", s => TestKit.AddSoundManager(s.World, "SecondManager"));
        first.bg_audio.mute = true;
        first.PlayAudioClip(Effects.MainMenu);

        t.World.Scenes.LoadNow("Next");
        // Gives the second manager the frame in which it finds the first and removes itself.
        t.Step();

        Assert.Same(first, SoundManager.instance);
        Assert.False(first.gameObject.destroyed);
        // The mute flag and the running music show that the first object was kept as it was, not
        // rebuilt.
        Assert.True(first.bg_audio.mute);
        Assert.True(first.bg_audio.isPlaying);
        Assert.Null(t.World.Find("SecondManager"));
    }
}
