using System.Collections;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// The first screen. A returning player ("FirstPlay" set) goes straight on to the scene at
/// build index 1 behind a loading bar. On the very first launch the starting progress is
/// written ("FirstPlay", "0Level0", "Car0", "Cash" 300, in that order) and the first-run panel
/// <see cref="pp"/> waits for <see cref="ok"/> before anything loads.
/// </summary>
public class Splash : Component
{
    /// <summary>The loading bar; its object is shown while loading.</summary>
    public Slider loadingslider = null!;

    /// <summary>The first-run panel; its confirm button calls <see cref="ok"/>.</summary>
    public GameObject pp = null!;

    /// <summary>Cash a new player starts with.</summary>
    private const int StartingCash = 300;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.FirstPlay) != 0)
        {
            loadingslider.gameObject.SetActive(true);
            StartCoroutine(LoadSceneAsync(1));
            return;
        }

        // Written before the panel shows: a player who quits here is a returning player next time.
        // One commit: a kill leaves either a new player with all four or none of them.
        var prefs = PlayerPrefs;
        prefs.Batch(() =>
        {
            prefs.SetInt(PrefKeys.FirstPlay, 1);
            prefs.SetInt(PrefKeys.Level(RaceType.Race, 0), 1);
            prefs.SetInt(PrefKeys.Car(0), 1);
            prefs.SetInt(PrefKeys.Cash, StartingCash);
        });
        pp.SetActive(true);
        loadingslider.gameObject.SetActive(false);
    }

    /// <summary>Confirm button of the first-run panel: show the bar and load build index 1.</summary>
    public void ok()
    {
        loadingslider.gameObject.SetActive(true);
        StartCoroutine(LoadSceneAsync(1));
    }

    /// <summary>Loads the scene at <paramref name="levelName"/> (a build index) behind the bar.</summary>
    public void LoadLevel(int levelName) => StartCoroutine(LoadSceneAsync(levelName));

    private IEnumerator LoadSceneAsync(int levelName)
    {
        var operation = SceneManager.LoadSceneAsync(levelName);
        while (!operation.isDone)
        {
            loadingslider.value = LoadProgress.BarValue(operation.progress);
            yield return null;
        }
    }
}
