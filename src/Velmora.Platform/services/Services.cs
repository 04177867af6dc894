namespace Velmora.Platform.Services;

/// <summary>
/// Adverts. An interstitial is a short advert the player closes; a rewarded video reports
/// <see cref="RewardEarned"/> once, on the main loop, only when watched to the end.
/// </summary>
public interface IAdvertising
{
    void ShowInterstitial();

    void ShowRewardedVideo();

    /// <summary>True while an advert covers the game.</summary>
    bool IsShowing { get; }

    event Action? RewardEarned;
}

/// <summary>Custom analytics events with a name and parameters.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Hands a plain-text message with a subject to the desktop for sharing.</summary>
public interface IShareService
{
    void Share(string subject, string text);
}

/// <summary>Opens a link in the system's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <summary>Returns false (and opens nothing) for a link that is not http, https or mailto.</summary>
    bool Open(string link);
}

/// <summary>Ends the program from inside the game (the exit panel's quit button).</summary>
public interface IApplicationLifetime
{
    void Quit();

    bool QuitRequested { get; }
}

/// <summary>On-screen notices (a link refused, a message copied, saved data recovered).</summary>
public interface INotices
{
    void Show(string message);
}
