using System.Collections;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// The consent screen. Until the player accepts ("privace_once" 0) the privacy panel is shown
/// and nothing loads; accepting (<see cref="Close"/>) records consent and loads "Menu". Any
/// non-zero stored value counts as given: the panel is skipped and "Menu" loads at once, in both
/// cases after a 0.3 s pause.
/// </summary>
public class PrivacyPolicy : Component
{
    /// <summary>The consent panel; its animator has the flags "enablePanel" and "disablePanel".</summary>
    public GameObject privacyPanel = null!;

    /// <summary>Loading indicator shown while the menu loads.</summary>
    public GameObject loadingAnim = null!;

    /// <summary>Load progress bar.</summary>
    public Slider slider = null!;

    /// <summary>Name of the object whose audio source plays the accept click.</summary>
    public const string ClickSoundObject = "ClickSound";

    private readonly string levelName = "Menu";
    private AsyncOperation? ao;

    protected override void Awake()
    {
        setPlayerpref();
        if (PlayerPrefs.GetInt(PrefKeys.PrivacyOnce) == 0)
        {
            EnablePrivacy();
            return;
        }
        privacyPanel.SetActive(false);
        loadingAnim.SetActive(true);
        StartCoroutine(LoadMenu());
    }

    /// <summary>Creates the consent key (0) if it is not stored yet.</summary>
    public void setPlayerpref()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.PrivacyOnce))
        {
            PlayerPrefs.SetInt(PrefKeys.PrivacyOnce, 0);
        }
    }

    /// <summary>Shows the panel with its entry animation.</summary>
    public void EnablePrivacy()
    {
        privacyPanel.GetComponent<Animator>()?.SetBool("enablePanel", true);
        privacyPanel.SetActive(true);
    }

    /// <summary>Accept button: records consent and starts the menu load.</summary>
    public void Close()
    {
        privacyPanel.GetComponent<Animator>()?.SetBool("disablePanel", true);
        privacyPanel.SetActive(false);
        // A scene without the click object just stays quiet.
        FindObject(ClickSoundObject)?.GetComponent<AudioSource>()?.Play();
        StartCoroutine(LoadMenu());
        loadingAnim.SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.PrivacyOnce, 1);
    }

    private IEnumerator LoadMenu()
    {
        yield return new WaitForSeconds(0.3f);
        ao = SceneManager.LoadSceneAsync(levelName);
        ao.allowSceneActivation = false;
        while (!ao.isDone)
        {
            slider.value = LoadProgress.BarValue(ao.progress);
            ao.allowSceneActivation = true;
            yield return null;
        }
    }
}
