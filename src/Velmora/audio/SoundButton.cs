using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// Keeps the on/off pictures of the sound and music switches in step with the saved switches
/// and applies them to the sound manager's sources, every frame. Only a stored 1 counts as on.
/// </summary>
public class SoundButton : Component
{
    public GameObject sound_on = null!;
    public GameObject sound_off = null!;
    public GameObject music_on = null!;
    public GameObject music_off = null!;
    public Slider? _slider;

    protected override void Update()
    {
        var manager = SoundManager.instance!;
        if (PlayerPrefs.GetInt(PrefKeys.Sound) == 1)
        {
            sound_off.SetActive(false);
            sound_on.SetActive(true);
            manager.audio?.mute = false;
        }
        else
        {
            sound_off.SetActive(true);
            sound_on.SetActive(false);
            manager.audio?.mute = true;
        }

        if (PlayerPrefs.GetInt(PrefKeys.Music) == 1)
        {
            music_off.SetActive(false);
            music_on.SetActive(true);
            manager.bg_audio?.mute = false;
        }
        else
        {
            music_off.SetActive(true);
            music_on.SetActive(false);
            manager.bg_audio?.mute = true;
        }
    }
}
