using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Rewards;

/// <summary>
/// The share button: hands the desktop's share service a message whose subject is the game's
/// title and whose text is its store page. Without a share service nothing happens.
/// </summary>
public class ShareApp : Component
{
    public string subject = "Velmora";
    public string body = StoreLink.Url;

    /// <summary>Share button binding; each press makes its own request.</summary>
    public void shareText() => World.Services.Get<IShareService>()?.Share(subject, body);
}
