using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;

namespace Velmora.Tests.Frontend;

public class NoticeToastTests
{
    [Fact]
    public void A_notice_shows_over_every_scene_for_a_few_seconds()
    {
        double now = 0;
        var world = new World();
        var board = new NoticeBoard(() => now);
        world.Services.Set(board);
        world.NewScene();
        NoticeLayer.Create(world);
        world.Step(1f / 60f);
        var panel = world.Objects.Single(o => o.name == "Notice");
        Assert.False(panel.activeSelf);

        board.Show("Copied to the clipboard");
        world.NewScene("Another");
        world.Step(1f / 60f);
        Assert.True(panel.activeSelf);
        Assert.Equal("Copied to the clipboard", panel.GetComponentInChildren<Text>()!.text);

        now = 5;
        world.Step(1f / 60f);
        Assert.False(panel.activeSelf);
    }
}
