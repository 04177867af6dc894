using Velmora.Frontend;
using Velmora.Platform.Engine;

namespace Velmora.Content.UI;

/// <summary>The notice strip that sits above every scene for the life of the game (room for three lines: a save notice names its files).</summary>
public static class NoticeLayer
{
    public static void Create(World world)
    {
        world.Build(() =>
        {
            var canvas = UiBuilder.Canvas(world.ActiveScene, "Notices", sortingOrder: 31000);
            world.DontDestroyOnLoad(canvas);
            var panel = UiBuilder.Panel(canvas, "Notice", UiRect.At(0.5f, 1f, 0, -40, 920, 96), UiTheme.Dark.WithAlpha(0.9f), blocksPointer: false);
            var label = UiBuilder.Label(panel.gameObject, "Message", "", UiRect.Fill(16, 0, 16, 0), UiTheme.Body, UiTheme.Gold);
            panel.gameObject.SetActive(false);
            var toast = canvas.AddComponent<NoticeToast>();
            toast.panel = panel.gameObject;
            toast.label = label;
        });
    }
}
