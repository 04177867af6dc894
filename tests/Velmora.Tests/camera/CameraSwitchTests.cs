/*
 * Drives the real race scene with simulated keys and checks which view the chase camera takes.
 * Race starts a race with the given settings, and Where and Facing measure the camera against the
 * car, since the car is moving. The tests step past the intro before they press a camera key,
 * because the keys do nothing during it. The chosen view is read from the shared settings object
 * as well as from the camera's position.
 */
using System.Numerics;
using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Settings;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Camera;

/// <summary>The race's camera and look-back keys, on the real race scene driven with the keyboard.</summary>
public class CameraSwitchTests : GameStateTest
{
    /// <summary>
    /// The settings go into the world before the race starts, so it opens with the caller's key
    /// bindings and camera view.
    /// </summary>
    private static GameRace Race(GameSettings settings) =>
        GameRace.Start(RaceType.Race, 0, autopilot: false, beforeStart: w => SettingsKeeper.Install(w, settings, null));

    private static Transform Chase(GameRace r) => r.Race.chaseCamera!.transform;

    private static Transform Car(GameRace r) => r.Race.playerCar_inScene!.transform;

    // How far ahead of the car the camera is (behind: negative), and how high above it.
    private static (float Ahead, float Up) Where(GameRace r)
    {
        // The offset is projected on the car's forward direction, so a camera 8 units behind gives
        // −8. The height is the plain world Y difference, not measured along the car's own up
        // direction.
        var d = Chase(r).position - Car(r).position;
        return (Vector3.Dot(d, Car(r).forward), d.Y);
    }

    /// <summary>
    /// 1 means the camera looks the way the car points, −1 straight back.
    /// </summary>
    private static float Facing(GameRace r) => Vector3.Dot(Chase(r).forward, Car(r).forward);

    [Theory]
    [InlineData(Key.None)] // the default key, C
    [InlineData(Key.K)] // rebound: K steps, C does nothing
    public void The_camera_key_steps_near_far_bonnet_and_back_and_the_settings_keep_the_choice(Key rebound)
    {
        var s = new GameSettings();
        var key = Key.C;
        // Key.None stands for leaving the default binding in place.
        if (rebound != Key.None)
        {
            s.Bindings.BindKey(DriveAction.Camera, 0, rebound);
            key = rebound;
        }
        var r = Race(s);
        r.StepSeconds(6.5f);
        // The key stays down for the rest of the test, so each view is measured on a car under
        // way.
        r.World.Input.SetKey(Key.Up, true);
        r.StepSeconds(2f);
        if (rebound != Key.None)
        {
            r.Tap(Key.C);
            Assert.Equal(RaceView.Near, s.CameraView);
        }
        var near = Where(r);
        Assert.InRange(near.Ahead, -12f, -6f);

        r.Tap(key);
        Assert.Equal(RaceView.Far, s.CameraView);
        var far = Where(r);
        // Behind the car Ahead is negative, so a smaller value is farther back: from −8, the far
        // view must be beyond −10.
        Assert.True(far.Ahead < near.Ahead - 2f && far.Up > near.Up + 0.8f, $"far view at {far}, near at {near}");

        r.Tap(key);
        Assert.Equal(RaceView.Hood, s.CameraView);
        var hood = Where(r);
        Assert.InRange(hood.Ahead, 0.5f, 1.5f);
        Assert.InRange(hood.Up, 0.9f, 1.5f);
        Assert.True(Facing(r) > 0.99f);

        // The third step wraps round from the bonnet to the near view.
        r.Tap(key);
        Assert.Equal(RaceView.Near, s.CameraView);
        Assert.InRange(Where(r).Ahead, -12f, -6f);
    }

    [Theory]
    [InlineData(RaceView.Near, false)]
    [InlineData(RaceView.Far, false)]
    [InlineData(RaceView.Hood, false)]
    [InlineData(RaceView.Near, true)] // the pad's left bumper
    [InlineData(RaceView.Hood, true)]
    public void Look_back_turns_the_view_round_only_while_held(RaceView view, bool pad)
    {
        var r = Race(new GameSettings { CameraView = view });
        r.StepSeconds(6.5f);
        r.World.Input.SetKey(Key.Up, true);
        r.StepSeconds(2f);
        var before = Where(r);
        // A dot product of 0.5 is an angle of 60 degrees, which leaves room for the chase camera's
        // downward tilt and its lag.
        Assert.True(Facing(r) > 0.5f);

        void Hold(bool down)
        {
            if (pad)
            {
                // Sticks and triggers are set to zero, so the bumper is the pad's only input while
                // the keyboard goes on driving.
                r.World.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero, 0f, 0f);
                r.World.Input.SetPadButton(PadButton.LeftBumper, down);
            }
            else
            {
                r.World.Input.SetKey(Key.B, down);
            }
        }
        Hold(true);
        r.StepSeconds(1f);
        Assert.True(Facing(r) < -0.5f, $"facing {Facing(r)} while looking back");
        var back = Where(r);
        // The chase comes round ahead of the car; the bonnet view moves to the tail.
        Assert.True(view == RaceView.Hood ? back.Ahead < -2f : back.Ahead > 5f, $"looking back from {back}");

        Hold(false);
        // Two frames are allowed for the return, so the view has to come back at once and not ease
        // round.
        r.Step(2);
        Assert.True(Facing(r) > 0.5f);
        // Only the side is compared: behind the car for the chase views, ahead of its centre for
        // the bonnet.
        Assert.Equal(MathF.Sign(before.Ahead), MathF.Sign(Where(r).Ahead));
    }

    [Fact]
    public void The_keys_leave_the_intro_and_a_paused_race_alone_and_the_next_race_starts_in_the_kept_view()
    {
        var s = new GameSettings();
        var r = Race(s);
        r.StepSeconds(2f);
        var intro = r.Race.cam!.transform.position;
        r.World.Input.SetKey(Key.B, true);
        r.Tap(Key.C);
        r.World.Input.SetKey(Key.B, false);
        Assert.Equal(RaceView.Near, s.CameraView);
        Assert.True(r.Race.cam.activeSelf);
        Assert.True(Vector3.Distance(intro, r.Race.cam.transform.position) < 3f); // still the intro's shot

        r.StepSeconds(5f);
        r.Race.Pause(true);
        // Seven seconds have passed and the intro is over, so only the pause can stop this tap.
        r.Tap(Key.C);
        Assert.Equal(RaceView.Near, s.CameraView);
        r.Race.Pause(false);
        r.Tap(Key.C);
        Assert.Equal(RaceView.Far, s.CameraView);
        // Two taps since the pause take the view from near through far to the bonnet, which the
        // next race must open with.
        r.Tap(Key.C);

        GameStatics.Reset();
        // The same settings object is handed on after the statics are reset, so it is what carries
        // the view into this race.
        var next = Race(s);
        next.StepSeconds(6.5f);
        Assert.True(next.Race.chaseCamera!.GetComponent<CameraSwitch>()!.View == RaceView.Hood);
        Assert.InRange(Where(next).Ahead, 0.5f, 1.5f);
    }
}
