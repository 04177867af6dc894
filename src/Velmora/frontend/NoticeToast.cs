using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;

namespace Velmora.Frontend;

/// <summary>
/// Shows the newest on-screen notice (a message copied for sharing, a link refused, saved data
/// recovered) for a few seconds at the bottom of the screen, over every scene.
/// </summary>
public class NoticeToast : Component
{
    public const double ShowSeconds = 4;

    public GameObject? panel;
    public Text? label;

    private int shownVersion = -1;

    protected override void Update()
    {
        var board = World.Services.Get<NoticeBoard>();
        var latest = board?.Latest(ShowSeconds);
        if (panel is not null && panel.activeSelf != latest.HasValue)
        {
            panel.SetActive(latest.HasValue);
        }
        if (board is not null && latest is { } notice && board.Version != shownVersion && label is not null)
        {
            label.text = notice.Message;
            shownVersion = board.Version;
        }
    }
}
