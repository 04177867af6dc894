using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Rewards;

/// <summary>
/// Keeps a reward button in step with its kind's wait: while the kind waits the button cannot
/// be pressed and its caption says when the reward comes back ("BACK IN 9:32"); then it reads
/// its own caption again. Without the waits service (a test scene) it changes nothing.
/// </summary>
public sealed class RewardButtonTimer : Component
{
    public RewardKind kind;
    public Button? button;
    public Text? caption;

    /// <summary>The caption while the reward can be earned.</summary>
    public string readyCaption = "";

    private int shownSeconds = -1;
    // True while this timer holds the button off, so it gives back only what it took.
    private bool holding;

    /// <summary>True when the kind can be earned now (always without the waits service).</summary>
    public bool Ready => World.Services.Get<RewardCooldowns>() is not { } waits || waits.Ready(kind);

    protected override void Update()
    {
        if (World.Services.Get<RewardCooldowns>() is not { } waits)
        {
            return;
        }
        float left = waits.SecondsLeft(kind);
        int whole = (int)MathF.Ceiling(left);
        if (button is not null && whole > 0 != holding)
        {
            holding = whole > 0;
            button.interactable = !holding;
        }
        if (whole == shownSeconds || caption is null)
        {
            return;
        }
        shownSeconds = whole;
        caption.text = whole <= 0 ? readyCaption : "BACK IN " + RewardCooldowns.WaitText(left);
    }
}
