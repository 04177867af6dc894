/*
 * Holds one key for a simulated second and checks where the Player ends up: 20 units forward or
 * back, or turned by 30 degrees. xUnit builds the class anew for each row, so the world and the
 * clock start fresh.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Cars;

public class PlayerTests
{
    private readonly World world = new();
    private float clock;

    public PlayerTests() => world.NewScene();

    private void At(float seconds)
    {
        // Sixty float steps may sum to just under 1; the tolerance prevents a 61st step, which
        // would overshoot by about 0.33 units.
        while (clock < seconds - 1e-4f)
        {
            world.Step(1f / 60f);
            clock += world.Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 20f)]
    [InlineData(-1f, 0f, 0f, 0f, -20f)]
    [InlineData(0f, 1f, 30f, 0f, 0f)]
    public void Player_moves_along_its_forward_and_turns_about_its_up_axis(float vertical, float horizontal, float yaw, float x, float z)
    {
        var o = world.CreateObject("Free");
        o.AddComponent<Player>();
        world.Input.SetKey(vertical > 0 ? Key.W : Key.None, vertical > 0);
        world.Input.SetKey(vertical < 0 ? Key.S : Key.None, vertical < 0);
        world.Input.SetKey(horizontal > 0 ? Key.D : Key.None, horizontal > 0);
        At(1f);
        Assert.Equal(x, o.transform.position.X, 2);
        Assert.Equal(z, o.transform.position.Z, 1);
        Assert.Equal(yaw, MathUtil.Wrap360(o.transform.eulerAngles.Y), 1);
    }
}
