/*
 * Sets the volumes of one source and its world, then asks the mixer how loud the source is heard.
 * No sound is played.
 */
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class AudioMixTests
{
    /// <summary>
    /// The second row gives 0.5 × 0.5 × 0.5 = 0.125; in the last, 1 × 2 is held to 1.
    /// </summary>
    [Theory]
    // group, source volume, muted, master, effects → heard at
    [InlineData(AudioGroup.Effects, 1f, false, 1f, 1f, 1f)]
    [InlineData(AudioGroup.Effects, 0.5f, false, 0.5f, 0.5f, 0.125f)]
    [InlineData(AudioGroup.Music, 0.6f, false, 0.5f, 0f, 0.3f)] // effects volume leaves music alone
    [InlineData(AudioGroup.Effects, 1f, true, 1f, 1f, 0f)]
    [InlineData(AudioGroup.Music, 1f, false, 2f, 1f, 1f)] // held within 0…1
    public void A_source_is_heard_at_its_volume_times_its_groups_and_the_master(AudioGroup group, float volume, bool mute, float master, float effects, float heard)
    {
        var w = new World();
        w.NewScene();
        var source = w.CreateObject("s").AddComponent<AudioSource>();
        source.group = group;
        source.volume = volume;
        source.mute = mute;
        w.Audio.masterVolume = master;
        w.Audio.effectsVolume = effects;
        // Compared to four decimals, since products such as 0.6 × 0.5 aren't exact in floating
        // point.
        Assert.Equal(heard, w.Audio.AudibleVolume(source), 4);
    }
}
