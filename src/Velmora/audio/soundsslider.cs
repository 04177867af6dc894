using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Audio;

// The scenes bind to this class by its lower-case name.
#pragma warning disable CS8981
/// <summary>Sets the music volume from the music slider once, when its screen starts.</summary>
public class soundsslider : Component
{
    public Slider? soundslider;

    /// <summary>Music volume, 0 to 1.</summary>
    public Slider musicslider = null!;

    protected override void Start() => SoundManager.instance?.bg_audio?.volume = musicslider.value;
}
#pragma warning restore CS8981
