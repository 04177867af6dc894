/*
 * Checks SoundManager in a small headless world: which clip goes to which source, what is logged,
 * how the saved switches and mute flags move, and how the manager lives across scene loads. The
 * constructor registers scenes A and B, each built with a manager of its own, then loads A and
 * steps once, so a test begins with a started manager in sm. Clips are named after their ids,
 * which lets a test tell from a source's clip name what was played. SoundManager.instance is
 * static and outlives a world, so tests that build a second world clear it first.
 */
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Audio;

public class SoundManagerTests : GameStateTest
{
    private readonly World world;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Set by scene A's builder while the constructor loads it. Scene B's manager is not kept here,
    /// so sm still means the first one after B is loaded.
    /// </summary>
    private SoundManager sm = null!;

    public SoundManagerTests()
    {
        var devLog = new DevLog();
        devLog.AddSink(log);
        world = new World(log: devLog);
        world.Scenes.Register("A", s => sm = Build(s));
        world.Scenes.Register("B", s => Build(s));
        world.Scenes.LoadNow("A");
        world.Step(0.02f);
    }

    /// <summary>
    /// Builds a manager with one child object for effects and one for music, and fills its clip
    /// fields by reflection, so an id added to Effects is covered as soon as it has a matching
    /// public field.
    /// </summary>
    private static SoundManager Build(Scene s)
    {
        var o = s.CreateObject("SoundManager");
        var m = o.AddComponent<SoundManager>();
        m.audio = o.CreateChild("Effects").AddComponent<AudioSource>();
        m.bg_audio = o.CreateChild("Music").AddComponent<AudioSource>();
        foreach (Effects e in Enum.GetValues<Effects>())
        {
            // GetField returns null for a name that is not a public field, so a mismatch between
            // an id and its field fails here, in the set-up, and not in an assertion.
            var f = typeof(SoundManager).GetField(FieldOf(e))!;
            f.SetValue(m, RaceFixture.Clip(e.ToString(), 10f));
        }
        return m;
    }

    /// <summary>
    /// Gives the name of the field holding an id's clip. Most ids only need a lower-case first
    /// letter, as GamePlay gives gamePlay; the cases spelled out are those whose field is named
    /// differently.
    /// </summary>
    private static string FieldOf(Effects e) => e switch
    {
        Effects.Three => "_3",
        Effects.Two => "_2",
        Effects.One => "_1",
        Effects.Go => "_G0",
        Effects.CarCollide => "_collideCar",
        _ => char.ToLowerInvariant(e.ToString()[0]) + e.ToString()[1..],
    };

    [Fact]
    public void Each_id_plays_its_own_clip_music_on_the_music_source_and_effects_on_the_effect_source()
    {
        foreach (Effects e in Enum.GetValues<Effects>())
        {
            sm.PlayAudioClip(e);
            // Ids 0 to 3 are expected on the music source and higher ones on the effect source.
            var source = (int)e <= 3 ? sm.bg_audio! : sm.audio!;
            Assert.Equal(e.ToString(), source.clip!.name);
            Assert.True(source.isPlaying);
        }
    }

    /// <summary>
    /// An id of -1 also satisfies the "at most 3" comparison that marks music, so the lower bound
    /// needs a case of its own.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(-1)]
    public void An_id_outside_the_table_leaves_both_sources_as_they_were(int id)
    {
        sm.PlayAudioClip(Effects.GamePlay);
        sm.PlayAudioClip(Effects.Click);
        // The counts are compared as well as the names, because playing the same clip again would
        // leave the name unchanged.
        int music = sm.bg_audio!.PlayCount, effects = sm.audio!.PlayCount;
        sm.PlayAudioClip((Effects)id);
        Assert.Equal((music, effects), (sm.bg_audio.PlayCount, sm.audio.PlayCount));
        Assert.Equal(("GamePlay", "Click"), (sm.bg_audio.clip!.name, sm.audio.clip!.name));
    }

    [Fact]
    public void Only_the_menu_track_logs_and_it_starts_over_when_asked_again()
    {
        sm.PlayAudioClip(Effects.MainMenu);
        world.Step(0.5f);
        world.Step(0.5f);
        Assert.True(sm.bg_audio!.time > 0f);
        sm.PlayAudioClip(Effects.MainMenu);
        Assert.Equal(0f, sm.bg_audio.time);
        // The count adds up over the whole test: two plays of the menu track make two, and it must
        // still be two after the other tracks.
        Assert.Equal(2, log.Count("Method Call"));
        sm.PlayAudioClip(Effects.GamePlay);
        sm.PlayAudioClip(Effects.LevelFail);
        Assert.Equal(2, log.Count("Method Call"));
    }

    [Fact]
    public void The_effect_source_names_the_latest_effect_and_the_music_goes_on()
    {
        sm.PlayAudioClip(Effects.GamePlay);
        sm.PlayAudioClip(Effects.Click);
        sm.PlayAudioClip(Effects.NextCar);
        Assert.Equal("NextCar", sm.audio!.clip!.name);
        Assert.True(sm.bg_audio!.isPlaying);
        Assert.Equal("GamePlay", sm.bg_audio.clip!.name);
    }

    [Fact]
    public void Stopmusic_stops_the_music_whatever_its_argument_and_leaves_the_effect_playing()
    {
        sm.PlayAudioClip(Effects.GamePlay);
        sm.PlayAudioClip(Effects.Go);
        // The argument names a track other than the one playing, and the music must stop all the
        // same.
        sm.stopmusic(Effects.MainMenu);
        Assert.False(sm.bg_audio!.isPlaying);
        Assert.True(sm.audio!.isPlaying);
    }

    [Fact]
    public void The_start_turns_both_switches_on_without_touching_the_sources()
    {
        Assert.Equal((1, 1), (world.Prefs.GetInt(PrefKeys.Sound), world.Prefs.GetInt(PrefKeys.Music)));
        Assert.False(sm.audio!.mute);
        // Both switches are stored as 0 here, so the ones read after the step must have been
        // written by the start and cannot be defaults.
        var w = new World(new PlayerPrefs(new MemoryPrefsStorage(new Dictionary<string, int> { ["Sound"] = 0, ["Music"] = 0 })));
        w.NewScene();
        // The constructor's manager is still held in the static field, and a second manager
        // removes itself while another is held.
        SoundManager.instance = null;
        var o = w.CreateObject("SoundManager");
        var m = o.AddComponent<SoundManager>();
        m.audio = o.AddComponent<AudioSource>();
        // Muted beforehand, so that a start which applied the switches to the source would show.
        m.audio.mute = true;
        w.Step(0.02f);
        Assert.Equal((1, 1), (w.Prefs.GetInt(PrefKeys.Sound), w.Prefs.GetInt(PrefKeys.Music)));
        Assert.True(m.audio.mute);
    }

    [Fact]
    public void Sound_and_music_toggles_flip_their_keys_and_mute_flags_and_come_back_after_two()
    {
        sm.Sound();
        Assert.Equal(0, world.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(sm.audio!.mute);
        Assert.False(sm.bg_audio!.mute);
        sm.Sound();
        Assert.Equal(1, world.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(sm.audio.mute);

        // A stored value other than 0 or 1: 7 counts as on, so the toggle takes it to 0 and mutes.
        world.Prefs.SetInt(PrefKeys.Music, 7);
        sm.Music();
        Assert.Equal(0, world.Prefs.GetInt(PrefKeys.Music));
        Assert.True(sm.bg_audio.mute);
    }

    [Fact]
    public void Sound_with_the_key_absent_writes_one_and_unmutes()
    {
        var w = new World();
        w.NewScene();
        SoundManager.instance = null;
        var o = w.CreateObject("SoundManager");
        var m = o.AddComponent<SoundManager>();
        m.audio = o.AddComponent<AudioSource>();
        m.audio.mute = true;
        // The world has not been stepped, since the manager's start would write the key and it
        // would no longer be absent.
        m.Sound();
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(m.audio.mute);
    }

    [Fact]
    public void The_on_off_bindings_mute_without_touching_the_saved_switches()
    {
        sm._Sound(false);
        sm._Music(false);
        Assert.True(sm.audio!.mute && sm.bg_audio!.mute);
        Assert.Equal((1, 1), (world.Prefs.GetInt(PrefKeys.Sound), world.Prefs.GetInt(PrefKeys.Music)));
        sm._Music(true);
        Assert.False(sm.bg_audio.mute);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_one_removes_itself()
    {
        sm.PlayAudioClip(Effects.GamePlay);
        // Leaves the music muted and its key at 0. Both must outlast the load, which shows that
        // the first manager was neither rebuilt nor started again.
        sm.Music();
        world.Scenes.LoadNow("B");
        world.Step(0.02f);
        Assert.Same(sm, SoundManager.instance);
        Assert.True(sm.IsAlive);
        Assert.True(sm.bg_audio!.isPlaying);
        Assert.True(sm.bg_audio.mute);
        Assert.Single(world.ComponentsOf<SoundManager>());
        // The second one's start did not reset the switches either.
        Assert.Equal(0, world.Prefs.GetInt(PrefKeys.Music));
    }

    [Fact]
    public void An_empty_clip_field_plays_nothing()
    {
        sm.PlayAudioClip(Effects.GamePlay);
        sm.gamePlay = null;
        // The music is already playing at this point, so an empty field has to silence the source
        // and not merely fail to start it.
        sm.PlayAudioClip(Effects.GamePlay);
        Assert.False(sm.bg_audio!.isPlaying);
    }

    [Theory]
    [InlineData(Effects.MainMenu, true)]
    [InlineData(Effects.GamePlay, true)]
    [InlineData(Effects.LevelComplete, false)]
    [InlineData(Effects.LevelFail, false)]
    public void The_themes_loop_and_a_result_jingle_plays_once(Effects track, bool loops)
    {
        // A theme plays first, so the source already loops and a jingle has to turn that off
        // again.
        sm.PlayAudioClip(Effects.GamePlay);
        sm.PlayAudioClip(track);
        Assert.Equal(loops, sm.bg_audio!.loop);
        for (int i = 0; i < 125; i++)
        {
            world.Step(0.1f);
        }
        // Ten-second clips: after twelve and a half seconds a jingle is over, a theme goes round again.
        Assert.Equal(loops, sm.bg_audio.isPlaying);
    }

    [Fact]
    public void Effects_overlap_on_voices_of_their_own_and_the_countdown_ducks_the_music()
    {
        var mixer = new Velmora.Platform.Engine.Audio.AudioMixer(48000, 16);
        world.Audio.Backend = new Velmora.Platform.Engine.Audio.MixerAudioBackend(mixer);
        sm.PlayAudioClip(Effects.GamePlay);
        world.Step(0.02f);
        sm.PlayAudioClip(Effects.Three);
        sm.PlayAudioClip(Effects.CarCollide);
        // Music, the beep and the crash all sound at once.
        Assert.Equal(3, mixer.ActiveVoices);
        // Ducking is read only after the mixer has rendered a buffer with the beep in it.
        mixer.Render(new float[2048]);
        Assert.True(mixer.Ducking);
        Assert.True(SoundManager.PriorityOf(Effects.Three) > SoundManager.PriorityOf(Effects.CarCollide));
        Assert.True(SoundManager.PriorityOf(Effects.CarCollide) > SoundManager.PriorityOf(Effects.Click));
    }
}
