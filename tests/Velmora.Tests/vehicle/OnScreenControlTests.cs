/*
 * Checks the on-screen wheel, pedals, boost button and tilt control, and how their values reach a
 * car beside keyboard and gamepad input. Each test picks a control scheme before Screen builds a
 * canvas with DrivingControls; Element then adds a control to that canvas. Pointer sets the mouse
 * and steps the world, after which the controls' effect is read from screenSteer, screenThrottle
 * and screenBrake. The last test adds a PlayerDriver to a car and reads the combined result from
 * car.controls.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Tests.Support;

namespace Velmora.Tests.Vehicle;

// The control scheme is process-wide: these tests run with the others that touch the game's statics, one at a time.
public class OnScreenControlTests : GameStateTest
{
    private static (World W, DrivingControls Controls, GameObject Canvas) Screen()
    {
        var w = Rig.World();
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var controls = canvas.AddComponent<DrivingControls>();
        return (w, controls, canvas);
    }

    /// <summary>
    /// The centre is in the same coordinates as the mouse, and the default size reaches 80 each
    /// way: a button at (100, 600) covers x from 20 to 180.
    /// </summary>
    private static T Element<T>(GameObject canvas, Vector2 centre, float size = 160f)
        where T : Component, new()
    {
        var go = canvas.CreateChild(typeof(T).Name);
        go.AddComponent<RectTransform>().Set(Vector2.Zero, centre, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The mouse state is set once and held for the given number of frames. A press is a change
    /// from up to down between two calls, so tests often place the pointer with the button up
    /// first.
    /// </summary>
    private static void Pointer(World w, Vector2 at, bool down, int frames = 1)
    {
        w.Input.SetMouse(at, down);
        for (int i = 0; i < frames; i++)
        {
            w.Step(Rig.Frame);
        }
    }

    [Fact]
    public void The_wheel_turns_with_a_drag_round_its_centre_and_springs_back()
    {
        DrivingControls.SetScheme(0);
        var (w, controls, canvas) = Screen();
        var wheel = Element<SteeringWheelControl>(canvas, new Vector2(300f, 400f));
        // Y grows downwards, so (300, 330) is the top of the wheel, 70 above its centre.
        Pointer(w, new Vector2(300f, 330f), false);
        Pointer(w, new Vector2(300f, 330f), true);
        Assert.True(wheel.held);
        // A quarter turn clockwise: from the top of the wheel round to its right side.
        foreach (float deg in new[] { 20f, 45f, 70f, 90f })
        {
            // The angle is measured clockwise from the top: 0° is (300, 330) and 90° is (370,
            // 400).
            float a = deg * MathUtil.Deg2Rad;
            Pointer(w, new Vector2(300f + 70f * MathF.Sin(a), 400f - 70f * MathF.Cos(a)), true);
        }
        Assert.Equal(90f, wheel.angle, 1);
        // The steering is the wheel's angle as a share of its maximum.
        Assert.Equal(90f / wheel.maxAngle, controls.screenSteer, 2);

        Pointer(w, new Vector2(370f, 400f), false);
        // The release takes one frame; these 30 more give the wheel time to spring right back to
        // zero.
        Pointer(w, new Vector2(370f, 400f), false, frames: 30);
        Assert.Equal(0f, wheel.angle);
        Assert.Equal(0f, controls.screenSteer);

        // At rest the wheel leaves the steering to other controls.
        controls.screenSteer = -1f;
        Pointer(w, new Vector2(370f, 400f), false, frames: 3);
        // A wheel that kept writing its own zero while at rest would have wiped out this -1.
        Assert.Equal(-1f, controls.screenSteer);
    }

    [Fact]
    public void Controls_ignore_the_pointer_while_paused_but_a_release_always_counts()
    {
        DrivingControls.SetScheme(1);
        var (w, controls, canvas) = Screen();
        var gas = Element<TouchDriveButton>(canvas, new Vector2(1100f, 600f));
        gas.action = DriveAction.Throttle;
        var boost = Element<BoostButton>(canvas, new Vector2(900f, 600f));
        int presses = 0;
        boost.onPress.AddListener(() => presses++);

        // A time scale of 0 is the pause. Pointer still steps the world, so the controls do get
        // the chance to see the mouse.
        w.Time.timeScale = 0f;
        Pointer(w, new Vector2(1100f, 600f), false);
        Pointer(w, new Vector2(1100f, 600f), true);
        Assert.False(gas.pressed);
        Assert.Equal(0f, controls.screenThrottle);
        Pointer(w, new Vector2(900f, 600f), false);
        Pointer(w, new Vector2(900f, 600f), true);
        Assert.False(boost.pressed);
        Assert.Equal(0, presses);

        w.Time.timeScale = 1f;
        // The button is let go first, so the next call is a new press made after the pause ended.
        Pointer(w, new Vector2(1100f, 600f), false);
        Pointer(w, new Vector2(1100f, 600f), true, frames: 3);
        Assert.Equal(1f, controls.screenThrottle);
        w.Time.timeScale = 0f;
        // Were this release ignored, the throttle would stay at 1 with nobody touching it.
        Pointer(w, new Vector2(1100f, 600f), false);
        Assert.False(gas.pressed);
        Assert.Equal(0f, controls.screenThrottle);

        w.Time.timeScale = 1f;
        Pointer(w, new Vector2(900f, 600f), true);
        Assert.True(boost.pressed);
        // The count is still 1, so the press tried during the pause was not saved up and delivered
        // later.
        Assert.Equal(1, presses);
        Pointer(w, new Vector2(900f, 600f), false);
        Assert.False(boost.pressed);
    }

    [Fact]
    public void Touch_buttons_steer_accelerate_and_brake_while_held()
    {
        DrivingControls.SetScheme(1);
        var (w, controls, canvas) = Screen();
        var left = Element<TouchDriveButton>(canvas, new Vector2(100f, 600f));
        var right = Element<TouchDriveButton>(canvas, new Vector2(300f, 600f));
        var brake = Element<TouchDriveButton>(canvas, new Vector2(900f, 600f));
        left.action = DriveAction.SteerLeft;
        right.action = DriveAction.SteerRight;
        brake.action = DriveAction.Brake;

        Pointer(w, new Vector2(100f, 600f), false);
        Pointer(w, new Vector2(100f, 600f), true, frames: 2);
        Assert.Equal(-1f, controls.screenSteer);
        // Sliding off the button lets go of it.
        Pointer(w, new Vector2(600f, 300f), true);
        Assert.False(left.pressed);
        Assert.Equal(0f, controls.screenSteer);
        // Letting go away from every button makes the next call a fresh press on the right-hand
        // one.
        Pointer(w, new Vector2(600f, 300f), false);

        Pointer(w, new Vector2(300f, 600f), true, frames: 2);
        Assert.Equal(1f, controls.screenSteer);
        Pointer(w, new Vector2(300f, 600f), false);
        Assert.Equal(0f, controls.screenSteer);

        Pointer(w, new Vector2(900f, 600f), true, frames: 2);
        Assert.Equal(1f, controls.screenBrake);
        // The pointer is still down and no frame is stepped before the check, so switching the
        // button off must itself clear the brake.
        brake.gameObject.SetActive(false);
        Assert.Equal(0f, controls.screenBrake);
    }

    /// <summary>
    /// The window's centre, x = 640, is straight ahead and its edges are full lock. The response is
    /// not a plain proportion: 960 is halfway to the edge but gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(1280f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(960f, 0.6f)]
    public void Tilt_follows_the_mouse_across_the_window_only_in_the_tilt_scheme(float mouseX, float steer)
    {
        DrivingControls.SetScheme(2);
        var (w, controls, canvas) = Screen();
        var tilt = canvas.CreateChild("tilt").AddComponent<TiltControl>();
        // Sixty frames let the tilt settle before it is compared.
        Pointer(w, new Vector2(mouseX, 300f), false, frames: 60);
        Assert.Equal(steer, controls.screenSteer, 2);
        Assert.Equal(steer, tilt.tilt, 2);

        DrivingControls.SetScheme(ControlScheme.TouchButtons);
        Pointer(w, new Vector2(mouseX, 300f), false, frames: 2);
        // The mouse has not moved, so the steering drops to zero only because the scheme changed.
        Assert.Equal(0f, controls.screenSteer);
        DrivingControls.SetScheme(7);
        // A number that names no scheme leaves TouchButtons in force, the scheme set just before.
        Assert.Equal(ControlScheme.TouchButtons, DrivingControls.Scheme);
    }

    [Fact]
    public void The_player_drives_with_the_keyboard_gamepad_and_screen_added_together()
    {
        DrivingControls.SetScheme(1);
        var (w, controls, canvas) = Screen();
        var boost = Element<BoostButton>(canvas, new Vector2(900f, 600f));
        controls.boostButton = boost;
        var car = Rig.Car(w, "player", Vector3.Zero);
        car.gameObject.AddComponent<PlayerDriver>();
        car.canControl = true;

        // A tapped key eases the steering in instead of snapping to full lock.
        w.Input.SetKey(Key.D, true);
        Rig.Run(w, 0.1f);
        // After 0.1 s the key has reached only part of full lock; 0.4 s later it must be exactly
        // 1.
        Assert.InRange(car.controls.Steer, 0.2f, 0.5f);
        Rig.Run(w, 0.4f);
        Assert.Equal(1f, car.controls.Steer);
        w.Input.SetKey(Key.D, false);
        Rig.Run(w, 0.3f);
        Assert.Equal(0f, car.controls.Steer);

        w.Input.SetKey(Key.W, true);
        w.Input.SetKey(Key.Space, true);
        w.Input.SetKey(Key.LeftShift, true);
        Rig.Run(w, 0.1f);
        Assert.Equal(1f, car.controls.Throttle);
        Assert.True(car.controls.Handbrake);
        Assert.True(car.boosting);
        // The driver hands the car the same button object that was given to the controls.
        Assert.Same(boost, car.boostButton);
        // Keys still held would be added to the gamepad's values and spoil the next checks.
        w.Input.ReleaseAll();

        // A stick at -0.05 is within the dead zone and must give exactly 0. The two last arguments
        // are the triggers: the first of them brakes, the second accelerates.
        w.Input.SetGamepad(true, new Vector2(-0.05f, 0f), Vector2.Zero, 0.5f, 0f);
        Rig.Run(w, 0.1f);
        Assert.Equal(0f, car.controls.Steer);
        Assert.Equal(0.5f, car.controls.Brake);
        w.Input.SetGamepad(true, new Vector2(-1f, 0f), Vector2.Zero, 0f, 1f);
        controls.screenThrottle = 1f;
        Rig.Run(w, 0.1f);
        // The stick reaches full lock within 0.1 s, where a key is still easing in.
        Assert.Equal(-1f, car.controls.Steer);
        // Trigger and screen both ask for full throttle, and the sum is held to 1.
        Assert.Equal(1f, car.controls.Throttle);
    }
}
