/*
 * Checks how a car spends, refills and releases its boost reserve. Rigged builds a world with a
 * scripted car at full throttle and a boost button attached to it. A test then sets the reserve,
 * the boostActivated flag or the held Boost input, steps the world and reads back the button, the
 * flag, car.boosting and the reserve. The flag and the button belong to a rule that lets go at the
 * threshold, while the held input is a separate way to ask for boost.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class BoostTests
{
    private static (World W, CarController Car, ScriptedDriver Driver, BoostButton Button) Rigged(float reserve)
    {
        var w = Rig.World();
        var (car, driver) = Rig.Scripted(w, "car", Vector3.Zero);
        var button = w.CreateObject("nos").AddComponent<BoostButton>();
        car.boostButton = button;
        car.boostReserve = reserve;
        driver.Controls.Throttle = 1f;
        return (w, car, driver, button);
    }

    [Fact]
    public void One_press_boosts_a_full_bar_for_three_to_five_seconds_down_to_the_threshold()
    {
        var (w, car, _, button) = Rigged(100f);
        Rig.Run(w, 0.1f);
        car.boostActivated = true;
        float boosted = 0f;
        // The run ends when the rule clears the flag by itself; 10 s is just the limit if it does
        // not.
        float t = Rig.RunUntil(w, 10f, () =>
        {
            if (car.boosting)
            {
                boosted += Rig.Frame;
            }
            return !car.boostActivated;
        });
        Assert.InRange(t, 3f, 5f);
        Assert.InRange(boosted, 3f, 5f);
        Assert.False(button.pressed);
        // The lower bound of 4 leaves room for the last spending step to carry the reserve a
        // little below the threshold.
        Assert.InRange(car.boostReserve, 4f, CarTuning.BoostThreshold);
    }

    [Fact]
    public void The_reserve_refills_slowly_and_only_up_to_a_full_bar()
    {
        var (w, car, _, _) = Rigged(5f);
        Rig.Run(w, 20f);
        // From 5 to between 30 and 40 in 20 s is 1.25 to 1.75 a second, so the next 60 s add at
        // least 75 and reach the full bar even from 30.
        Assert.InRange(car.boostReserve, 30f, 40f);
        Rig.Run(w, 60f);
        Assert.Equal(CarTuning.BoostFull, car.boostReserve);

        // A pickup's surplus is kept: refilling never takes a reserve above 100 back down.
        car.boostReserve = 180f;
        Rig.Run(w, 2f);
        Assert.Equal(180f, car.boostReserve);
    }

    /// <summary>
    /// The rows at 5.5 and 5 pin the boundary: a reserve of exactly 5 already releases. The row
    /// with flag false and pressed true shows that a pressed button boosts without the flag.
    /// </summary>
    [Theory]
    // reserve, flag, pressed before → pressed after, flag after, boosting
    [InlineData(50f, true, false, true, true, true)]
    [InlineData(5.5f, true, false, true, true, true)]
    [InlineData(5f, true, false, false, false, false)]
    [InlineData(3f, true, true, false, false, false)]
    [InlineData(3f, false, true, false, false, false)]
    [InlineData(50f, false, true, true, false, true)]
    [InlineData(50f, false, false, false, false, false)]
    public void Boost_rule_holds_or_releases_the_boost_control(float reserve, bool flag, bool pressedBefore, bool pressedAfter, bool flagAfter, bool boosting)
    {
        var (w, car, _, button) = Rigged(reserve);
        Rig.Run(w, 0.02f);
        // The settling run can change the reserve, so it is put back to the row's exact value
        // before the measured step.
        car.boostReserve = reserve;
        car.boostActivated = flag;
        button.pressed = pressedBefore;
        int steps = (int)w.Time.fixedStepCount;
        w.Step(0.02f);
        // Exactly one fixed step must have run, so the row shows a single application of the rule.
        Assert.Equal(steps + 1, (int)w.Time.fixedStepCount);
        Assert.Equal(pressedAfter, button.pressed);
        Assert.Equal(flagAfter, car.boostActivated);
        Assert.Equal(boosting, car.boosting);
    }

    [Fact]
    public void A_car_not_released_neither_boosts_nor_spends_but_its_rule_still_clears_the_flag()
    {
        var (w, car, _, button) = Rigged(50f);
        car.canControl = false;
        car.boostActivated = true;
        Rig.Run(w, 1f);
        Assert.True(button.pressed);
        Assert.False(car.boosting);
        Assert.True(car.boostReserve >= 50f);

        // Dropping below the threshold makes the rule release both the flag and the button,
        // although canControl is still false.
        car.boostReserve = 4f;
        Rig.Run(w, 0.1f);
        Assert.False(car.boostActivated);
        Assert.False(button.pressed);
    }

    [Fact]
    public void Held_boost_input_needs_more_than_the_threshold_to_start_and_useBoost_off_disables_it()
    {
        var (w, car, d, _) = Rigged(4f);
        d.Controls.Boost = true;
        // Half a second is short enough that refilling at up to 1.75 a second brings 4 to about
        // 4.9, still under the level that lets boost start.
        Rig.Run(w, 0.5f);
        Assert.False(car.boosting);

        var (w2, car2, d2, _) = Rigged(80f);
        car2.useBoost = false;
        d2.Controls.Boost = true;
        Rig.Run(w2, 1f);
        Assert.False(car2.boosting);
        // The reserve stays at exactly 80, so with useBoost off it is neither spent nor refilled.
        Assert.Equal(80f, car2.boostReserve);
    }
}
