using System.Collections;
using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>
/// Shows three texts in turn on a fixed timetable of scaled time, once per life of the
/// component: after <see cref="waitTime1"/> the first, <see cref="waitTime2"/> later the
/// second, <see cref="waitTime3"/> later the third, which goes after <see cref="lastTextSeconds"/>.
/// </summary>
public class _3DText : Component
{
    /// <summary>How long the last text stays when the scene sets nothing else, in seconds.</summary>
    public const float LastTextSeconds = 5.6f;

    /// <summary>How long the last text stays, in seconds.</summary>
    public float lastTextSeconds = LastTextSeconds;

    public float waitTime1;
    public float waitTime2;
    public float waitTime3;
    public GameObject? text1;
    public GameObject? text2;
    public GameObject? text3;

    protected override void Start() => StartCoroutine(Sequence());

    private IEnumerator Sequence()
    {
        yield return new WaitForSeconds(waitTime1);
        text1?.SetActive(true);
        yield return new WaitForSeconds(waitTime2);
        text1?.SetActive(false);
        text2?.SetActive(true);
        yield return new WaitForSeconds(waitTime3);
        text1?.SetActive(false);
        text2?.SetActive(false);
        text3?.SetActive(true);
        yield return new WaitForSeconds(lastTextSeconds);
        text3?.SetActive(false);
    }
}
