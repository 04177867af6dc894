/*
 * Checks the cutscene player, which fires timed marks and raises the priority of the current
 * shot's camera, and the camera brain, which moves the real camera to match the live virtual
 * camera of highest priority. The tests build a small scene, advance it in frames of 1/60 second
 * and compare the results at chosen times. Marks and shots are added before the player joins its
 * object, since it starts by itself unless playOnAwake is off.
 */
using System.Numerics;
using Velmora.Platform.Cinematics;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Cinematics;

public class CutsceneTests
{
    private readonly World world = new();

    public CutsceneTests() => world.NewScene();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(1f / 60f);
        }
    }

    private VirtualCamera VCam(string name, Vector3 at, int priority = 10)
    {
        var v = world.CreateObject(name).AddComponent<VirtualCamera>();
        v.transform.position = at;
        v.priority = priority;
        return v;
    }

    /// <summary>
    /// Marks are added out of order to show that time decides, with equal times keeping the order
    /// they were added: a before b at 0.5. The mark at 2 equals the duration and still fires ahead
    /// of the end callback.
    /// </summary>
    [Fact]
    public void Marks_fire_once_each_in_time_order_then_the_end_once()
    {
        var calls = new List<string>();
        var o = world.CreateObject("Intro");
        var player = new CutscenePlayer { duration = 2f };
        player.AddMark(1.5f, () => calls.Add("c"));
        player.AddMark(0.5f, () => calls.Add("a"));
        player.AddMark(0.5f, () => calls.Add("b"));
        player.AddMark(2f, () => calls.Add("d"));
        player.end = () => calls.Add("end");
        o.Add(player);
        // The checks fall at about 0.33 s, before any mark, then 0.67 s, after the first two, and
        // finally 4 s, well past the end. The time still reads 2 there, so it stops at the
        // duration.
        Frames(20);
        Assert.Empty(calls);
        Frames(20);
        Assert.Equal(["a", "b"], calls);
        Frames(200);
        Assert.Equal(["a", "b", "c", "d", "end"], calls);
        Assert.False(player.isPlaying);
        Assert.Equal(2f, player.time);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_cutscene()
    {
        int ended = 0;
        var o = world.CreateObject("Intro");
        var player = new CutscenePlayer { duration = 1f, end = () => ended++ };
        o.Add(player);
        Frames(30);
        world.Time.timeScale = 0f;
        Frames(300);
        Assert.Equal(0, ended);
        Assert.InRange(player.time, 0.49f, 0.51f);
        world.Time.timeScale = 1f;
        // Half of the second was played before the pause, so 30 frames remain; the extra one
        // absorbs float rounding.
        Frames(31);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Without_play_on_awake_nothing_runs_until_Play_and_Play_runs_the_marks_again()
    {
        int marks = 0;
        var o = world.CreateObject("Intro");
        var player = new CutscenePlayer { duration = 0.5f, playOnAwake = false };
        player.AddMark(0.1f, () => marks++);
        o.Add(player);
        Frames(60);
        Assert.Equal(0, marks);
        player.Play();
        // Sixty frames outlast the 0.5 s duration, so the first run is over before Play is called
        // again and its mark counts a second time.
        Frames(60);
        player.Play();
        Frames(60);
        Assert.Equal(2, marks);
    }

    [Fact]
    public void The_current_shot_raises_its_camera_and_the_brain_takes_the_highest_live_camera()
    {
        var cam = world.CreateObject("Main");
        cam.AddComponent<EngineCamera>();
        var brain = cam.AddComponent<CameraBrain>();
        var target = world.CreateObject("Car");
        target.transform.position = new Vector3(0, 0, 20);
        // Both cameras have the default priority of 10, so only the raise given by the current
        // shot decides between them.
        var a = VCam("A", new Vector3(10, 2, 0));
        var b = VCam("B", new Vector3(-10, 2, 0));
        b.fieldOfView = 35f;
        b.lookAt = target.transform;
        var intro = world.CreateObject("Intro");
        var player = new CutscenePlayer { duration = 2f };
        player.AddShot(0f, a);
        player.AddShot(1f, b);
        intro.Add(player);

        Frames(30);
        // At 0.5 s the first shot lifts its camera by 100, from 10 to 110. After 70 frames, about
        // 1.17 s, the lift has moved to the second camera, and past 2 s both are back at 10.
        Assert.Equal((110, 10), (a.priority, b.priority));
        Assert.Same(a, brain.activeCamera);
        Assert.Equal(new Vector3(10, 2, 0), cam.transform.position);
        Frames(40);
        Assert.Equal((10, 110), (a.priority, b.priority));
        Assert.Same(b, brain.activeCamera);
        Assert.Equal(35f, cam.GetComponent<EngineCamera>()!.fieldOfView);
        var towards = Vector3.Normalize(target.transform.position - cam.transform.position);
        // A dot product above 0.999 allows the view to be off by less than about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.transform.forward, towards) > 0.999f);
        Frames(60);
        Assert.Equal((10, 10), (a.priority, b.priority));
    }

    [Fact]
    public void A_follow_target_carries_the_camera_with_its_offset_and_with_no_live_camera_the_brain_lets_go()
    {
        var cam = world.CreateObject("Main");
        var brain = cam.AddComponent<CameraBrain>();
        var car = world.CreateObject("Car");
        var v = VCam("Follow", Vector3.Zero);
        v.follow = car.transform;
        v.followOffset = new Vector3(0, 3, -6);
        car.transform.position = new Vector3(5, 0, 5);
        Frames(1);
        // The car at (5, 0, 5) plus the offset (0, 3, -6) gives this point, reached in one frame
        // without any easing.
        Assert.Equal(new Vector3(5, 3, -1), cam.transform.position);
        v.gameObject.SetActive(false);
        // Moved by hand after the virtual camera is switched off; if the brain still drove the
        // camera, the next frame would pull it back.
        cam.transform.position = new Vector3(1, 1, 1);
        Frames(1);
        Assert.Null(brain.activeCamera);
        Assert.Equal(new Vector3(1, 1, 1), cam.transform.position);
    }
}
