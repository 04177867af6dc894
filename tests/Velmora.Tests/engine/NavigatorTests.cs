/*
 * Checks where UI focus goes and which buttons get pressed under keys, pad, stick and mouse. Each
 * test builds its own Board, a small scene in a simulated World, sets raw state on World.Input and
 * steps the frames by hand. Input and activation changes are judged only after a Step, so the
 * order is set, step, check. Results come from the name of the focused object and from the Pressed
 * list, which the buttons' click listeners fill.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Engine;

public class NavigatorTests
{
    /// <summary>
    /// A fixed frame time lets waits be counted in frames: 30 steps are half a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Two rows of three buttons, 200×80 each, 40 apart, and a hidden full-screen modal with OK and CANCEL.
    private sealed class Board
    {
        public readonly World World = new();
        public readonly Dictionary<string, Button> Buttons = [];
        public readonly List<string> Pressed = [];
        public readonly GameObject Canvas;
        public readonly GameObject Modal;

        /// <summary>
        /// The named button gets the focusOnOpen flag, which the tests also use to start from a
        /// chosen place; a name that is not in Buttons throws. With null no button is flagged and
        /// navigation picks by itself.
        /// </summary>
        public Board(string? focusOnOpen = null)
        {
            World.NewScene();
            Canvas = World.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            string[] names = ["a", "b", "c", "d", "e", "f"];
            for (int i = 0; i < names.Length; i++)
            {
                // The remainder gives the column and the whole division the row: i = 4, "e", lands
                // at (340, 220), right under "b" at (340, 100). Y grows downwards.
                Add(Canvas, names[i], new Vector2(100 + (i % 3) * 240, 100 + (i / 3) * 120));
            }
            Modal = Canvas.CreateChild("Modal");
            Modal.AddComponent<RectTransform>().Stretch();
            Modal.AddComponent<Image>();
            Add(Modal, "ok", new Vector2(400, 500));
            Add(Modal, "cancel", new Vector2(700, 500)).cancels = true;
            // Hidden before the first Step, so the modal's buttons are in the dictionary but
            // cannot take the first focus.
            Modal.SetActive(false);
            if (focusOnOpen is not null)
            {
                Buttons[focusOnOpen].focusOnOpen = true;
            }
            // The first frame runs last, when the flags and the modal are set, so the opening
            // focus is picked from the finished scene.
            Step();
        }

        private Button Add(GameObject parent, string name, Vector2 at)
        {
            var go = parent.CreateChild(name);
            go.AddComponent<RectTransform>().Set(Vector2.Zero, at, new Vector2(200, 80));
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            // Each click is logged, repeats included, so a test can check order and count at once.
            b.onClick.AddListener(() => Pressed.Add(name));
            Buttons[name] = b;
            return b;
        }

        public string? Focused => World.EventSystem.navigation.focused?.gameObject.name;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                World.Step(Frame);
            }
        }

        /// <summary>
        /// Holds the key for one frame and releases it for one. The modifier goes down before the
        /// same Step, so both are seen together, and the release frame makes the next press of the
        /// same key a new one.
        /// </summary>
        public void Press(Key key, Key modifier = Key.None)
        {
            World.Input.SetKey(modifier, modifier != Key.None);
            World.Input.SetKey(key, true);
            Step();
            World.Input.SetKey(key, false);
            World.Input.SetKey(modifier, false);
            Step();
        }

        public void Pad(PadButton button)
        {
            World.Input.SetPadButton(button, true);
            Step();
            World.Input.SetPadButton(button, false);
            Step();
        }
    }

    [Theory]
    [InlineData(null, "a")] // first in reading order
    [InlineData("e", "e")] // the screen's main action
    public void A_screen_opens_with_the_focus_on_its_main_action(string? main, string expected)
    {
        var b = new Board(main);
        Assert.Equal(expected, b.Focused);
    }

    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("b", Key.Right, "c")]
    [InlineData("c", Key.Right, "c")] // nothing further right: it stays
    [InlineData("b", Key.Down, "e")]
    [InlineData("e", Key.Up, "b")]
    [InlineData("f", Key.Left, "e")]
    [InlineData("a", Key.Up, "a")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        // The opening focus serves as the starting point, so no earlier moves are needed to reach
        // it.
        var b = new Board(from);
        b.Press(key);
        Assert.Equal(expected, b.Focused);
    }

    [Fact]
    public void The_dpad_and_the_stick_move_it_too()
    {
        var b = new Board();
        b.Pad(PadButton.DpadRight);
        Assert.Equal("b", b.Focused);
        b.World.Input.SetGamepad(true, new Vector2(0f, -0.9f), Vector2.Zero, 0f, 0f); // stick down
        b.Step();
        b.World.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero, 0f, 0f);
        b.Step();
        Assert.Equal("e", b.Focused);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        var b = new Board();
        // Set directly and not through Press, because the key has to stay down. The first frame
        // moves at once; the checks 20 and 30 frames later bracket the first repeat between a
        // third and half a second.
        b.World.Input.SetKey(Key.Right, true);
        b.Step();
        Assert.Equal("b", b.Focused);
        b.Step(20); // a third of a second: still under the repeat delay
        Assert.Equal("b", b.Focused);
        b.Step(10);
        Assert.Equal("c", b.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_control_once(Key key)
    {
        var b = new Board("d");
        b.Press(key);
        Assert.Equal(["d"], b.Pressed);
        // The pad's A button does the same as the keys, which adds a second "d" to the log.
        b.Pad(PadButton.A);
        Assert.Equal(["d", "d"], b.Pressed);
    }

    [Fact]
    public void Tab_cycles_in_reading_order_and_wraps_both_ways()
    {
        var b = new Board("e");
        b.Press(Key.Tab);
        Assert.Equal("f", b.Focused);
        b.Press(Key.Tab);
        Assert.Equal("a", b.Focused);
        // With Shift the order runs backwards: from "a" it wraps to "f", then goes on to "e".
        b.Press(Key.Tab, Key.LeftShift);
        Assert.Equal("f", b.Focused);
        b.Press(Key.Tab, Key.RightShift);
        Assert.Equal("e", b.Focused);
    }

    [Fact]
    public void Controls_that_cannot_be_pressed_are_passed_over()
    {
        var b = new Board();
        // Two separate flags are covered here: "b" is ruled out by interactable, "c" by navigable.
        b.Buttons["b"].interactable = false;
        b.Buttons["c"].navigable = false;
        b.Press(Key.Right);
        Assert.Equal("e", b.Focused); // the nearest reachable one that way, a row down
        b.Press(Key.Up);
        Assert.Equal("a", b.Focused); // b above cannot take it: the nearest one up is a

        b.Buttons["a"].gameObject.SetActive(false); // a focused control hidden gives the focus on
        b.Step();
        // Of the buttons still reachable, "d" is both the nearest to "a" and the first in reading
        // order.
        Assert.Equal("d", b.Focused);
    }

    [Fact]
    public void A_modal_holds_the_focus_and_gives_it_back_when_it_closes()
    {
        var b = new Board();
        b.Press(Key.Down);
        Assert.Equal("d", b.Focused);
        b.Modal.SetActive(true);
        b.Step();
        // No button in the modal has focusOnOpen, so the first in reading order gets the focus.
        Assert.Equal("ok", b.Focused);
        b.Press(Key.Up); // the screen behind is covered
        Assert.Equal("ok", b.Focused);
        b.Press(Key.Enter);
        Assert.Equal(["ok"], b.Pressed);

        b.Modal.SetActive(false);
        b.Step();
        // The focus returns to where it was before the modal, not to "a", where this screen
        // opened.
        Assert.Equal("d", b.Focused);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void A_screen_that_opens_ignores_a_direction_already_held_until_it_is_released(string how)
    {
        var b = new Board();
        var input = b.World.Input;
        // Presses or releases Right on the device under test. The stick has no call of its own:
        // the whole pad state is sent, with a centred stick as the release.
        void Hold(bool down)
        {
            switch (how)
            {
                case "key":
                    input.SetKey(Key.Right, down);
                    break;
                case "dpad":
                    input.SetPadButton(PadButton.DpadRight, down);
                    break;
                default:
                    input.SetGamepad(true, down ? new Vector2(0.9f, 0f) : Vector2.Zero, Vector2.Zero, 0f, 0f);
                    break;
            }
        }
        Hold(true);
        b.Step();
        Assert.Equal("b", b.Focused); // the screen below takes it as a move
        b.Modal.SetActive(true);
        b.Step(60); // well past the repeat delay
        Assert.Equal("ok", b.Focused);
        // The release needs a frame of its own to be noticed; after it the same direction counts
        // as a new move, from "ok" to "cancel".
        Hold(false);
        b.Step();
        Hold(true);
        b.Step();
        Assert.Equal("cancel", b.Focused);
        Hold(false);
        b.Step();
    }

    [Fact]
    public void An_enter_held_as_a_screen_opens_presses_nothing_there_and_the_next_press_does()
    {
        var b = new Board();
        // Key and modal are both set before a single Step, so the modal's first frame already
        // finds Enter down.
        b.World.Input.SetKey(Key.Enter, true);
        b.Modal.SetActive(true); // opened in the frame the key went down
        b.Step(30);
        Assert.Equal("ok", b.Focused);
        Assert.Empty(b.Pressed);
        b.World.Input.SetKey(Key.Enter, false);
        b.Step();
        b.Press(Key.Enter);
        Assert.Equal(["ok"], b.Pressed);
    }

    [Fact]
    public void Back_presses_the_cancel_control_of_the_top_layer_only()
    {
        var b = new Board();
        // Once the modal is open there are two cancel controls, this one behind it and the modal's
        // own.
        b.Buttons["c"].cancels = true;
        b.Press(Key.Escape);
        Assert.Equal(["c"], b.Pressed);

        b.Modal.SetActive(true);
        b.Step();
        // Done by hand because Press would also run the release frame, after which backTaken is
        // false again.
        b.World.Input.SetKey(Key.Escape, true);
        b.Step();
        Assert.True(b.World.EventSystem.navigation.backTaken);
        b.World.Input.SetKey(Key.Escape, false);
        b.Step();
        Assert.False(b.World.EventSystem.navigation.backTaken);
        b.Pad(PadButton.B);
        // The buttons only log, so the modal is still open and the pad's B presses its cancel a
        // second time.
        Assert.Equal(["c", "cancel", "cancel"], b.Pressed);
    }

    [Fact]
    public void Back_with_no_cancel_control_is_left_to_the_game()
    {
        var b = new Board();
        b.World.Input.SetKey(Key.Escape, true);
        b.Step();
        // The modal's cancel button exists but is hidden, so it does not claim the key.
        Assert.False(b.World.EventSystem.navigation.backTaken);
        Assert.Empty(b.Pressed);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        var b = new Board();
        var go = b.Canvas.CreateChild("volume");
        go.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 360), new Vector2(400, 30));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.5f);
        b.Step();
        // Two moves down: from "a" to "d", then to the slider below it.
        b.Press(Key.Down);
        b.Press(Key.Down);
        Assert.Equal("volume", b.Focused);
        b.Press(Key.Right);
        Assert.Equal(0.6f, slider.value, 3);
        // One press is worth 0.1, so eight from 0.6 would end at -0.2 without the lower limit.
        for (int i = 0; i < 8; i++)
        {
            b.Press(Key.Left);
        }
        Assert.Equal(0f, slider.value, 3); // held within its range
        b.Press(Key.Up);
        Assert.Equal("d", b.Focused);
    }

    [Fact]
    public void A_moving_pointer_takes_the_focus_and_a_still_one_does_not()
    {
        var b = new Board();
        b.World.Input.SetMousePosition(new Vector2(600, 260)); // over f
        b.Step();
        Assert.Equal("f", b.Focused);
        b.Press(Key.Left);
        Assert.Equal("e", b.Focused);
        // The pointer still rests over "f", yet these idle frames must not pull the focus back to
        // it.
        b.Step(3);
        Assert.Equal("e", b.Focused);

        // The mouse still clicks what it is over.
        b.World.Input.SetMouse(new Vector2(600, 260), left: true);
        // Button down and button up get a frame each. The click goes to "f", under the pointer,
        // although the focus was on "e".
        b.Step();
        b.World.Input.SetMouse(new Vector2(600, 260), left: false);
        b.Step();
        Assert.Equal(["f"], b.Pressed);
    }
}
