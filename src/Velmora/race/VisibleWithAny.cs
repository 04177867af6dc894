using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>Shows <see cref="target"/> exactly while at least one of <see cref="sources"/> is shown (a board shared by two panels).</summary>
public class VisibleWithAny : Component
{
    public GameObject? target;
    public GameObject[] sources = [];

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        bool any = false;
        foreach (var s in sources)
        {
            if (s is { activeInHierarchy: true })
            {
                any = true;
                break;
            }
        }
        target.SetActive(any);
    }
}
