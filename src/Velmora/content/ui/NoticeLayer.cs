using Velmora.Frontend;
using Velmora.Platform.Engine;

namespace Velmora.Content.UI;

/// <summary>The notice strip that sits above every scene for the life of the game, at the top (room for three lines: a save notice names its files).</summary>
public static class NoticeLayer
{
    /// <summary>Width of the notice strip, in canvas units.</summary>
    public const float Width = 740f;

    public static void Create(World world)
    {
        world.Build(() =>
        {
            var canvas = UiBuilder.Canvas(world.ActiveScene, "Notices", sortingOrder: 31000);
            world.DontDestroyOnLoad(canvas);
            // Top centre, between the back button and the cash display every menu screen has
            // there, so no notice ever stands over a button.
            var panel = UiBuilder.Panel(canvas, "Notice", UiRect.At(0.5f, 0f, 0, 12, Width, 96), UiTheme.Dark.WithAlpha(0.92f), blocksPointer: false);
            var label = UiBuilder.Label(panel.gameObject, "Message", "", UiRect.Fill(16, 0, 16, 0), UiTheme.Body - 4, UiTheme.Gold);
            panel.gameObject.SetActive(false);
            var toast = canvas.AddComponent<NoticeToast>();
            toast.panel = panel.gameObject;
            toast.label = label;
        });
    }
}
