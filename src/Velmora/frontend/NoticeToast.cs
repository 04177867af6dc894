using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;

namespace Velmora.Frontend;

/// <summary>
/// Shows the on-screen notices (a message copied for sharing, a link refused, saved data
/// recovered) at the bottom of the screen, over every scene, each for a few seconds and one
/// after another: several raised at once (a repaired save and a saved car out of range, at
/// launch) each get their turn instead of the newest hiding the rest. A notice raised again
/// while it is on screen is not shown twice.
/// </summary>
public class NoticeToast : Component
{
    public const double ShowSeconds = 4;

    public GameObject? panel;
    public Text? label;

    // Notices are numbered by the board's version: the one on screen (0: none) and the last one dealt with.
    private int shown;
    private int handled;
    private double shownSince;
    private string? lastMessage;

    protected override void Update()
    {
        var board = World.Services.Get<NoticeBoard>();
        if (board is not null)
        {
            double now = board.Now;
            if (shown != 0 && now - shownSince >= ShowSeconds)
            {
                shown = 0;
            }
            if (shown == 0)
            {
                ShowNext(board, now);
            }
        }
        if (panel is not null && panel.activeSelf != (shown != 0))
        {
            panel.SetActive(shown != 0);
        }
    }

    private void ShowNext(NoticeBoard board, double now)
    {
        var recent = board.Recent;
        // Notices older than the board keeps are gone; start from the oldest it still has.
        int first = board.Version - recent.Count + 1;
        for (int n = Math.Max(handled + 1, first); n <= board.Version; n++)
        {
            handled = n;
            var (message, time) = recent[n - first];
            if (message == lastMessage && time - shownSince < ShowSeconds)
            {
                continue; // raised again while it was on screen
            }
            shown = n;
            shownSince = now;
            lastMessage = message;
            if (label is not null)
            {
                label.text = message;
            }
            return;
        }
    }
}
