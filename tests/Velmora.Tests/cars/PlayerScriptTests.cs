/*
 * Checks how the car script hands its tuning to the vehicle kit, how trigger contacts change the
 * boost or make a sound, and when the speed effect is hidden. Each test takes a new world from
 * Fixture, already stepped once, then calls the trigger handler directly or steps again and reads
 * the kit. Statics such as PlayerScript.instance are shared with other test classes, so the
 * GameStatics collection keeps xUnit from running them in parallel.
 */
using System.Numerics;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using Velmora.Tests.Support;

namespace Velmora.Tests.Cars;

[Collection(GameStatics.Name)]
public class PlayerScriptTests
{
    private static (TestWorld T, PlayerScript Car, CarController Kit) Fixture(bool ai = false, string tag = "Player")
    {
        var t = new TestWorld();
        TestKit.AddSoundManager(t.World);
        var go = t.World.CreateObject("Player 1");
        go.tag = tag;
        var kit = go.AddComponent<CarController>();
        // Differs from 50, so the 50 expected after the first step must have been written by the
        // script.
        kit.boostReserve = 10f;
        // The kit stays off so the test sets the speed itself.
        kit.enabled = false;
        var effect = go.CreateChild("Speed");
        var car = go.AddComponent<PlayerScript>();
        car.speedParticle = effect;
        car.AI = ai;
        car.speed = 260f;
        car.maxEngineTorque = 1200f;
        car.maxEngineTorqueAtRpm = 5100f;
        car.brake = 41000f;
        // The tuning has to be assigned before this step, in which the script starts and copies it
        // into the kit.
        t.Step();
        return (t, car, kit);
    }

    private static Collider Other(TestWorld t, string tag)
    {
        var go = t.World.CreateObject("other");
        go.tag = tag;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Starting_pushes_the_tuning_into_the_kit_and_sets_the_boost_to_50()
    {
        var (_, car, kit) = Fixture();
        Assert.Same(kit, car.vehicleController);
        Assert.Equal(50f, kit.boostReserve);
        Assert.Equal(260f, kit.maxSpeed);
        Assert.Equal(1200f, kit.maxEngineTorque);
        Assert.Equal(5100f, kit.maxEngineTorqueAtRPM);
        Assert.Equal(41000f, kit.brakeTorque);
        Assert.Same(car, PlayerScript.instance);
    }

    /// <summary>
    /// The reserve before the pickup decides the gain: 50 and 75 gain 25 each, while 100 gains 100
    /// and reaches 200. Exactly 75 still counts as low; 80 does not.
    /// </summary>
    [Theory]
    [InlineData(50f, new[] { 75f, 100f, 200f })]
    [InlineData(80f, new[] { 180f })]
    public void Boost_pickups_add_25_or_100_above_75_with_no_upper_limit(float start, float[] after)
    {
        var (t, car, kit) = Fixture(ai: true, tag: "AICar");
        kit.boostReserve = start;
        var pickup = Other(t, "NOS");
        foreach (var expected in after)
        {
            car.CallTriggerEnter(pickup);
            Assert.Equal(expected, kit.boostReserve);
        }
    }

    [Theory]
    [InlineData(false, 100f, false)]
    [InlineData(false, 100.5f, true)]
    [InlineData(true, 20f, true)]
    public void The_speed_effect_of_the_player_hides_at_100_kmh_and_below(bool ai, float kmh, bool stillShown)
    {
        var (t, car, kit) = Fixture(ai);
        // Velocity chosen so the kit reads exactly this speed.
        float v = kmh / 3.6f;
        // The division rounds (100 / 3.6 is about 27.78 m/s), so the speed read back can miss the
        // wanted value slightly. Moving v to the neighbouring float, for up to 16 tries, puts the
        // test exactly on the boundary.
        for (int i = 0; i < 16; i++)
        {
            kit.body!.velocity = new Vector3(0f, 0f, v);
            if (kit.speed == kmh)
            {
                break;
            }
            v = kit.speed > kmh ? MathF.BitDecrement(v) : MathF.BitIncrement(v);
        }
        Assert.Equal(kmh, kit.speed);
        // Shown by hand first, so that finding it hidden after the step proves the script hid it.
        car.speedParticle!.SetActive(true);
        t.Step();
        Assert.Equal(stillShown, car.speedParticle.activeSelf);
    }

    [Theory]
    [InlineData("Player", "AICar", 1)]
    [InlineData("AICar", "AICar", 0)]
    [InlineData("Player", "Boxes", 0)]
    public void Only_the_player_hitting_a_computer_car_makes_the_collision_sound(string own, string other, int sounds)
    {
        // The AI flag stays false in all three rows, so the second differs from the first only in
        // the car's own tag.
        var (t, car, kit) = Fixture(tag: own);
        float boost = kit.boostReserve;
        var manager = Velmora.Audio.SoundManager.instance!;
        car.CallTriggerEnter(Other(t, other));
        Assert.Equal(sounds, t.Log.Count("Collide with AI Car:"));
        Assert.Equal(sounds, manager.audio.PlayCount);
        Assert.Equal(sounds == 1 ? "_collideCar" : null, manager.audio.clip?.name);
        Assert.Equal(boost, kit.boostReserve);
    }
}
