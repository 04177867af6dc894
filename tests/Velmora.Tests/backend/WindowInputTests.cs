/*
 * Sends real key and mouse input to a running window from a bash script and checks what reached
 * the game. The script is started first and waits for the window by its title, because Run holds
 * the test thread until the time limit. Meanwhile a Recorder component in the world notes the
 * input it sees each frame, and the checks read it once the run is over.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

/// <summary>Real X input sent with xdotool into a running window.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private const string Title = "Velmora input test";

    private sealed class Recorder : Component
    {
        public bool Escape;
        public bool A;
        public Vector2? Pressed;
        public Vector2 Canvas;

        protected override void Update()
        {
            // Or-ing keeps a press that was seen in any frame, so it can still be read after the
            // key is released.
            Escape |= Input.GetKey(Key.Escape);
            A |= Input.GetKey(Key.A);
            if (Input.GetMouseButton(0))
            {
                // Each held frame overwrites the position, so the last one stays; null means that
                // no press was seen.
                Pressed = Input.mousePosition;
            }
            Canvas = World.CanvasSize;
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_reaches_the_game_and_the_mouse_arrives_in_canvas_units()
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        var recorder = world.CreateObject("recorder").AddComponent<Recorder>();
        world.CreateObject("cam").AddComponent<Velmora.Platform.Engine.Camera>();

        // raylib samples input once a frame, so every key and button is held for several frames.
        var script = $"""
            WID=$(xdotool search --sync --name '^{Title}$' | head -1)
            xdotool windowfocus --sync "$WID"
            sleep 0.2
            xdotool keydown Escape; sleep 0.15; xdotool keyup Escape
            xdotool keydown a; sleep 0.15; xdotool keyup a
            xdotool mousemove --window "$WID" 480 270; sleep 0.15
            xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
            """;
        using var sender = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { "-c", script }, RedirectStandardError = true })!;
        // The time limit must outlast the script, whose sleeps alone add up to 0.8 seconds.
        var host = new WindowHost(new WindowOptions { Width = 960, Height = 540, Title = Title, MaxSeconds = 3f, Mute = true }, TextWriter.Null);

        int code;
        try
        {
            code = host.Run(world);
        }
        finally
        {
            if (!sender.WaitForExit(2000))
            {
                // If the window never appeared, xdotool may still be waiting for it; killing only
                // bash would leave it running.
                sender.Kill(entireProcessTree: true);
            }
        }

        // Escape did not close the window: the run lasted until its time limit.
        Assert.Equal(WindowHost.ExitMaxSeconds, code);
        Assert.True(recorder.Escape, "Escape never reached the game");
        Assert.True(recorder.A, "the A key never reached the game");
        Assert.Equal(new Vector2(1280, 720), recorder.Canvas);
        Assert.NotNull(recorder.Pressed);
        // The 960×540 window shows a 1280×720 canvas, a factor of 4/3, so the pointer at 480, 270
        // reads 640, 360. The tolerance of 1.5 units is little more than one pixel.
        Assert.Equal(640f, recorder.Pressed!.Value.X, 1.5f);
        Assert.Equal(360f, recorder.Pressed.Value.Y, 1.5f);
    }
}
