/*
 * Checks how a finger sliding sideways turns an object, with the mouse standing in for the finger.
 * Input is set first and takes effect in the next step, so each movement is followed by a Step
 * before the rotation is read. Rotations are compared by their dot product, which is close to 1
 * when they agree.
 */
using System.Numerics;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class RotateByTouchTests
{
    [Fact]
    public void The_first_finger_sliding_right_turns_the_object_the_negative_way_about_world_up()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Car");
        var tilted = MathUtil.Euler(30f, 0f, 0f);
        go.transform.rotation = tilted;
        var spin = go.AddComponent<Rotate_CharacterByTouch>();
        spin.rotation_Speed = 2f;
        t.World.Input.SetMouse(new Vector2(100, 100), true);
        // A touch that has only just begun, then one that stands still, turn nothing.
        t.Step();
        t.Step();
        Assert.True(Quaternion.Dot(tilted, go.transform.rotation) > 0.999999f);
        t.World.Input.SetMousePosition(new Vector2(110, 100));
        t.Step();
        // Ten pixels at speed 2 give 20 degrees. The turn stands left of the tilt, so it is
        // applied after it, about the world's up axis and not the object's tilted one.
        var expected = MathUtil.Euler(0f, -20f, 0f) * tilted;
        Assert.True(Quaternion.Dot(expected, go.transform.rotation) > 0.99999f);
        Assert.Equal(TouchPhase.Moved, spin.touch.phase);
    }

    [Fact]
    public void Without_a_finger_nothing_turns()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Car");
        go.AddComponent<Rotate_CharacterByTouch>();
        t.World.Input.SetMousePosition(new Vector2(300, 300));
        t.Step(3);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);
    }
}
