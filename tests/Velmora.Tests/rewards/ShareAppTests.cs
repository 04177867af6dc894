/*
 * Presses the share button's handler and checks what reaches the share service, with a fake that
 * keeps each request. The service is looked up through the world, so a test can leave it out or
 * register it later.
 */
using Velmora.Platform.Services;
using Velmora.Rewards;
using Velmora.Tests.Support;

namespace Velmora.Tests.Rewards;

[Collection(GameStatics.Name)]
public class ShareAppTests
{
    [Fact]
    public void Each_press_sends_the_title_and_the_store_page()
    {
        var t = new TestWorld();
        var share = new FakeShare();
        t.World.Services.Set<IShareService>(share);
        var app = t.World.CreateObject("Share").AddComponent<ShareApp>();
        app.shareText();
        app.shareText();
        Assert.Equal([("Velmora", StoreLink.Url), ("Velmora", StoreLink.Url)], share.Sent);
        Assert.StartsWith("https://", StoreLink.Url);
    }

    [Fact]
    public void Scene_values_replace_the_defaults_and_no_share_service_means_no_request()
    {
        var t = new TestWorld();
        var app = t.World.CreateObject("Share").AddComponent<ShareApp>();
        app.subject = "Race me";
        app.body = "https://velmora.example/x";
        // No service is registered yet, so this press is dropped and not queued: only the later
        // one appears in the list.
        app.shareText();
        var share = new FakeShare();
        t.World.Services.Set<IShareService>(share);
        app.shareText();
        Assert.Equal([("Race me", "https://velmora.example/x")], share.Sent);
    }
}
