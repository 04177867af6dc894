using Velmora.Platform.Engine;

namespace Velmora.Platform.Services;

/// <summary>What the desktop advert stand-in is showing.</summary>
public enum AdvertKind
{
    None,

    /// <summary>A short promo panel the player closes.</summary>
    Interstitial,

    /// <summary>A "video" with a countdown; the reward is earned only when it runs out.</summary>
    Rewarded,
}

/// <summary>
/// The desktop stand-in for an advertising network: adverts drawn with the engine's own user
/// interface on a top-most canvas kept in the persistent scene, so they cover whatever scene is
/// active and take every pointer press. An interstitial is a promo panel with a close button.
/// A rewarded video counts down <see cref="RewardedSeconds"/> of unscaled time (it runs while
/// the game is paused) and raises <see cref="RewardEarned"/> once, on the main loop, when the
/// countdown ends; closing it before then pays nothing. A request while an advert is up is
/// ignored.
/// The service decides whether an asked-for interstitial really shows: only between two scenes
/// (asked for in a frame whose end loads another scene), never over a screen the player is
/// looking at (a paused race, a result panel, a menu panel); none in a session's first
/// <see cref="InterstitialGapSeconds"/>, then at most one per that many seconds (the unscaled
/// game clock, which runs in menus and pauses too). A rewarded video, which the player asks
/// for, always shows.
/// </summary>
public sealed class DesktopAdvertising : IAdvertising
{
    /// <summary>Default length of a rewarded video, seconds.</summary>
    public const float DefaultRewardedSeconds = 5f;

    /// <summary>Default quiet time at the start and between two interstitials, seconds.</summary>
    public const float DefaultInterstitialGapSeconds = 180f;

    private readonly World world;
    private AdvertOverlay? overlay;
    private double? lastInterstitial;

    public DesktopAdvertising(World world, float rewardedSeconds = DefaultRewardedSeconds, float interstitialGapSeconds = DefaultInterstitialGapSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rewardedSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(interstitialGapSeconds);
        this.world = world;
        RewardedSeconds = rewardedSeconds;
        InterstitialGapSeconds = interstitialGapSeconds;
    }

    /// <summary>Quiet time at the start of a session and between two interstitials, seconds.</summary>
    public float InterstitialGapSeconds { get; }

    /// <summary>Interstitials asked for but not shown because of the cap.</summary>
    public int SkippedCount { get; private set; }

    /// <summary>Length of a rewarded video, seconds of unscaled time.</summary>
    public float RewardedSeconds { get; }

    public AdvertKind Showing { get; private set; }

    public bool IsShowing => Showing != AdvertKind.None;

    /// <summary>Seconds left of the rewarded video on show; 0 otherwise or once earned.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the rewarded video on show has been watched to the end.</summary>
    public bool RewardGiven { get; private set; }

    /// <summary>Adverts shown so far, of either kind.</summary>
    public int ShownCount { get; private set; }

    public event Action? RewardEarned;

    public void ShowInterstitial()
    {
        if (IsShowing)
        {
            return;
        }
        if (!world.Scenes.LoadPending)
        {
            SkippedCount++;
            world.Log.Write("Advert: interstitial declined (shown only between scenes)");
            return;
        }
        double now = world.Time.unscaledTime;
        double since = lastInterstitial is { } last ? now - last : now;
        if (since < InterstitialGapSeconds)
        {
            SkippedCount++;
            world.Log.Write("Advert: interstitial held back (at most one in " + HeldBackText() + ")");
            return;
        }
        lastInterstitial = now;
        Open(AdvertKind.Interstitial);
    }

    public void ShowRewardedVideo() => Open(AdvertKind.Rewarded);

    /// <summary>The advert's close (or skip) button: a rewarded video closed early pays nothing.</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }
        Showing = AdvertKind.None;
        SecondsLeft = 0f;
        overlay?.gameObject.SetActive(false);
    }

    /// <summary>The overlay's root object once an advert has been shown (null before).</summary>
    public GameObject? OverlayObject => overlay?.gameObject;

    private void Open(AdvertKind kind)
    {
        if (IsShowing)
        {
            return;
        }
        overlay ??= AdvertOverlay.Create(world, this);
        Showing = kind;
        RewardGiven = false;
        SecondsLeft = kind == AdvertKind.Rewarded ? RewardedSeconds : 0f;
        ShownCount++;
        // The stand-in says what it shows in the development log (nothing leaves the machine).
        world.Log.Write(kind == AdvertKind.Rewarded ? "Advert: rewarded video" : "Advert: interstitial");
        overlay.Present(kind, SecondsLeft);
    }

    private string HeldBackText() =>
        InterstitialGapSeconds % 60f == 0f
            ? (InterstitialGapSeconds / 60f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes"
            : InterstitialGapSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Called by the overlay once per frame with unscaled seconds.</summary>
    internal void Tick(float unscaledSeconds)
    {
        if (Showing != AdvertKind.Rewarded || RewardGiven)
        {
            return;
        }
        SecondsLeft = MathF.Max(0f, SecondsLeft - unscaledSeconds);
        if (SecondsLeft > 0f)
        {
            overlay?.ShowCountdown(SecondsLeft);
            return;
        }
        RewardGiven = true;
        overlay?.ShowEarned();
        RewardEarned?.Invoke();
    }
}
