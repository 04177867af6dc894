/*
 * Checks the table that maps driving actions to keys and pad controls, first on its own and then
 * through a running car. The first two tests call the binding methods directly and read the slots
 * back. The last two build a world with a player-driven car, feed raw key and pad states into its
 * input and step it, so a binding is judged by the controls the car ends up with.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class DriveBindingsTests
{
    [Theory]
    // action, slot, key → outcome, the other action, what the other action has in that slot after
    [InlineData(DriveAction.Throttle, 0, Key.K, BindOutcome.Bound, DriveAction.Count, Key.None)]
    [InlineData(DriveAction.Throttle, 0, Key.S, BindOutcome.Swapped, DriveAction.Brake, Key.Up)] // S was brake's: brake takes UP
    [InlineData(DriveAction.Throttle, 1, Key.Space, BindOutcome.Swapped, DriveAction.Handbrake, Key.W)]
    [InlineData(DriveAction.Throttle, 0, Key.Up, BindOutcome.Unchanged, DriveAction.Count, Key.None)]
    [InlineData(DriveAction.Throttle, 0, Key.Escape, BindOutcome.Refused, DriveAction.Count, Key.None)]
    [InlineData(DriveAction.Boost, 0, Key.F11, BindOutcome.Refused, DriveAction.Count, Key.None)]
    public void A_key_taken_by_another_action_is_swapped_and_reserved_keys_are_refused(DriveAction action, int slot, Key key, BindOutcome outcome, DriveAction other, Key otherHas)
    {
        var b = new DriveBindings();
        // Read before binding, since a refused key must leave the slot exactly as it was; in the
        // other three outcomes the slot ends up holding the requested key.
        var before = b.KeyOf(action, slot);
        var r = b.BindKey(action, slot, key);
        Assert.Equal(outcome, r.Outcome);
        Assert.Equal(other, r.Other);
        Assert.Equal(outcome == BindOutcome.Refused ? before : key, b.KeyOf(action, slot));
        if (outcome == BindOutcome.Swapped)
        {
            // Wherever the key was, the other action now has this slot's old key there.
            Assert.True(b.KeyOf(other, 0) == otherHas || b.KeyOf(other, 1) == otherHas);
            // The swap must also take the key away from its former owner. With S bound to throttle
            // slot 0, brake gains Up and no longer has S in either slot.
            Assert.False(b.KeyOf(other, 0) == key || b.KeyOf(other, 1) == key);
        }
    }

    [Fact]
    public void No_control_is_ever_bound_twice_and_a_reset_brings_the_defaults_back()
    {
        var b = new DriveBindings();
        var keys = new[] { Key.W, Key.Left, Key.Space, Key.N, Key.P, Key.K, Key.D };
        for (int i = 0; i < 40; i++)
        {
            // Seven keys cycle against the actions and both slots, so keys already in use keep
            // being asked for and swaps pile up on earlier swaps.
            b.BindKey((DriveAction)(i % (int)DriveAction.Count), i % 2, keys[i % keys.Length]);
            // Pad actions run three ahead of the key actions, and the pad values cycle through 1
            // to 18.
            b.BindPad((DriveAction)((i + 3) % (int)DriveAction.Count), i % 2, (PadControl)(1 + i % 18));
        }
        var seenKeys = new HashSet<Key>();
        var seenPads = new HashSet<PadControl>();
        for (var a = (DriveAction)0; a < DriveAction.Count; a++)
        {
            for (int s = 0; s < DriveBindings.Slots; s++)
            {
                // HashSet.Add returns false for a value already present, so a repeat fails across
                // actions and also between the two slots of one action. None is exempt because
                // several slots may be empty.
                Assert.True(b.KeyOf(a, s) == Key.None || seenKeys.Add(b.KeyOf(a, s)), $"{b.KeyOf(a, s)} twice");
                Assert.True(b.PadOf(a, s) == PadControl.None || seenPads.Add(b.PadOf(a, s)), $"{b.PadOf(a, s)} twice");
            }
        }
        b.ResetToDefaults();
        Assert.Equal(Key.Up, b.KeyOf(DriveAction.Throttle, 0));
        Assert.Equal(PadControl.RightTrigger, b.PadOf(DriveAction.Throttle, 0));
    }

    [Fact]
    public void The_player_drives_with_the_rebound_keys_and_not_the_old_ones()
    {
        var w = Rig.World();
        var bindings = new DriveBindings();
        // The bindings reach the driver only through the world's services; nothing hands them to
        // PlayerDriver directly.
        w.Services.Set(bindings);
        var car = Rig.Car(w, "player", Vector3.Zero);
        car.gameObject.AddComponent<PlayerDriver>();
        car.canControl = true;
        bindings.BindKey(DriveAction.Throttle, 0, Key.K);
        // W sits in throttle's second slot by default, so that slot is emptied too; otherwise W
        // would still accelerate the car.
        bindings.BindKey(DriveAction.Throttle, 1, Key.None);

        w.Input.SetKey(Key.W, true);
        Rig.Run(w, 0.2f);
        Assert.Equal(0f, car.controls.Throttle);
        w.Input.SetKey(Key.W, false);
        w.Input.SetKey(Key.K, true);
        Rig.Run(w, 0.2f);
        Assert.Equal(1f, car.controls.Throttle);

        // A pad bound to brake on the right bumper: a button reads as full.
        bindings.BindPad(DriveAction.Brake, 0, PadControl.RightBumper);
        w.Input.SetKey(Key.K, false);
        // Both triggers are at zero, so a full brake reading can only come from the bumper.
        w.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero, 0f, 0f);
        w.Input.SetPadButton(PadButton.RightBumper, true);
        Rig.Run(w, 0.1f);
        Assert.Equal(1f, car.controls.Brake);
    }

    [Fact]
    public void A_tap_of_a_boost_key_boosts_on_after_it_is_let_go_as_the_on_screen_button_does()
    {
        var w = Rig.World();
        var car = Rig.Car(w, "player", Vector3.Zero);
        car.gameObject.AddComponent<PlayerDriver>();
        car.canControl = true;
        var nos = w.CreateObject("nos");
        var boost = nos.AddComponent<BoostButton>();
        int activations = 0;
        // The race's activation, bound to the button beside the boost control.
        nos.AddComponent<Velmora.Platform.Engine.UI.Button>().onClick.AddListener(() =>
        {
            activations++;
            car.boostActivated = true;
        });
        car.boostButton = boost;
        car.boostReserve = 100f;

        // Two frames is a short tap, yet it spans more than one step, so the single activation
        // asserted below also shows that holding the key does not fire again each frame.
        w.Input.SetKey(Key.N, true);
        Rig.Run(w, 2f / 60f);
        w.Input.SetKey(Key.N, false);
        Rig.Run(w, 1f);
        Assert.Equal(1, activations);
        Assert.True(car.boosting, "the boost stopped when the key came up");
        // The time returned is ignored, and running out of time raises no error here; the asserts
        // that follow decide the result.
        Rig.RunUntil(w, 10f, () => !car.boostActivated);
        Assert.False(car.boosting);
        // The boost must end because the reserve ran down from 100 to about the threshold, with
        // half a unit of slack.
        Assert.InRange(car.boostReserve, 0f, CarTuning.BoostThreshold + 0.5f);
    }
}
