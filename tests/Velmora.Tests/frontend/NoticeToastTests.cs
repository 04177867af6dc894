/*
 * Checks when the "Notice" panel shows and what it says, by stepping a World by hand. The board
 * goes into world.Services before NoticeLayer.Create runs, and its clock is the local variable
 * now, so a notice ends when the test moves now on, not after some number of steps. The effect of
 * a Show or of a new time is read after the next Step.
 */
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
        // The scene changes between Show and the step, yet the panel found in the first scene must
        // be the one that lights up.
        world.NewScene("Another");
        world.Step(1f / 60f);
        Assert.True(panel.activeSelf);
        Assert.Equal("Copied to the clipboard", panel.GetComponentInChildren<Text>()!.text);

        now = 5;
        world.Step(1f / 60f);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Notices_raised_together_each_get_their_turn_and_a_repeat_on_screen_is_not_shown_twice()
    {
        double now = 0;
        var world = new World();
        var board = new NoticeBoard(() => now);
        world.Services.Set(board);
        world.NewScene();
        NoticeLayer.Create(world);
        board.Show("Saved progress was repaired");
        board.Show("The chosen car was out of range");
        board.Show("The chosen car was out of range");
        var panel = world.Objects.Single(o => o.name == "Notice");
        // No step has run yet, so the search has to include inactive objects.
        var label = panel.GetComponentInChildren<Text>(true)!;

        var seen = new List<string>();
        // Forty passes take the board's clock from 0 to 19.5 s. A text is noted when it differs
        // from the last one noted, so a notice visible for several passes counts once.
        for (; now < 20; now += 0.5)
        {
            world.Step(1f / 60f);
            if (panel.activeSelf && (seen.Count == 0 || seen[^1] != label.text))
            {
                seen.Add(label.text);
            }
        }
        Assert.Equal(["Saved progress was repaired", "The chosen car was out of range"], seen);
        Assert.False(panel.activeSelf);

        // The same notice later, once the first showing is over, shows again.
        board.Show("The chosen car was out of range");
        world.Step(1f / 60f);
        Assert.True(panel.activeSelf);
    }
}
