using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Frontend;

/// <summary>
/// A bar that fills by 0.01 on every physics step and, once full, loads the scene at build
/// index <see cref="scenenumber"/> at once.
/// </summary>
public class Loader : Component
{
    public Slider sl = null!;

    /// <summary>Build index loaded when the bar is full.</summary>
    public int scenenumber;

    protected override void FixedUpdate()
    {
        sl.value += 0.01f;
        if (sl.value >= 1.0f)
        {
            SceneManager.LoadScene(scenenumber);
        }
    }
}
