using System.Numerics;

namespace Velmora.Platform.Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the user interface, run by the <see cref="EventSystem"/>
/// before the pointer each frame. One control has the focus: arrows, the d-pad or the left
/// stick move it to the nearest reachable control in that direction (held, it repeats), Tab
/// and Shift+Tab step through the controls in reading order, Enter, Space or pad A press it,
/// and Escape or pad B press the reachable control marked <see cref="Selectable.cancels"/>
/// (close, back, exit). Left and right move a focused slider or step a focused selector
/// (<see cref="Selectable.stepValue"/>); a move along a row goes to that row's controls first,
/// and a control may name where each direction leads. A control is reachable when the
/// pointer could press it: active, interactable, marked <see cref="Selectable.navigable"/>, and
/// not covered at its centre by anything drawn above it, so a modal panel or an advert holds
/// the focus inside it. When the focus is lost (its screen hidden or covered) it goes back to
/// a control it was taken from that is reachable again, else to the reachable control marked
/// <see cref="Selectable.focusOnOpen"/>, else to the first one in reading order.
/// A screen that opens (the focus given to a control after none or an unreachable one had it,
/// or moved by <see cref="Focus"/>) ignores every key, pad button and stick direction already
/// held until it is released: a steering key held across the finish line, or the Enter that
/// opened the screen, does nothing on it.
/// </summary>
public sealed class Navigator
{
    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private const int HistoryLimit = 16;

    private readonly World world;
    private readonly EventSystem events;
    private readonly List<Selectable> history = [];
    private Vector2 heldDirection;
    private float repeatTimer;
    // Held when the screen opened, ignored until released.
    private readonly bool[] staleKeys = new bool[(int)Key.Count];
    private readonly bool[] stalePad = new bool[(int)PadButton.Count];
    private bool staleStick;

    internal Navigator(World world, EventSystem events)
    {
        this.world = world;
        this.events = events;
    }

    /// <summary>The control with the focus, or null when nothing on screen can take it.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>Keys and buttons move the focus only while this is on.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public float repeatDelay { get; set; } = 0.4f;

    public float repeatInterval { get; set; } = 0.14f;

    /// <summary>A slider step, as a fraction of its range.</summary>
    public float sliderStep { get; set; } = 0.1f;

    /// <summary>True when this frame's Escape or pad B was used by the interface (others should ignore it).</summary>
    public bool backTaken { get; private set; }

    /// <summary>True when this frame's Enter, Space or pad A pressed a control.</summary>
    public bool submitTaken { get; private set; }

    /// <summary>Gives the focus to a control (null clears it); an unreachable one is ignored.</summary>
    public void Focus(Selectable? target)
    {
        if (target is null)
        {
            focused = null;
            return;
        }
        if (Reachable(target, navigation: true))
        {
            if (target != focused)
            {
                IgnoreHeld();
            }
            focused = target;
        }
    }

    /// <summary>True while <paramref name="key"/> is down and was pressed since the screen opened.</summary>
    public bool IsHeld(Key key) => world.Input.GetKey(key) && !staleKeys[(int)key];

    /// <summary>True on the frame <paramref name="key"/> goes down, unless it was held when the screen opened.</summary>
    public bool IsPressed(Key key) => world.Input.GetKeyDown(key) && !staleKeys[(int)key];

    private bool PadHeld(PadButton b) => world.Input.GetPadButton(b) && !stalePad[(int)b];

    private bool PadPressed(PadButton b) => world.Input.GetPadButtonDown(b) && !stalePad[(int)b];

    private static bool StickDeflected(Input input) =>
        MathF.Abs(input.leftStick.X) > StickThreshold || MathF.Abs(input.leftStick.Y) > StickThreshold;

    // A screen opens: whatever is held now belongs to the screen before it.
    private void IgnoreHeld()
    {
        var input = world.Input;
        for (int i = 0; i < staleKeys.Length; i++)
        {
            staleKeys[i] = input.GetKey((Key)i);
        }
        for (int i = 0; i < stalePad.Length; i++)
        {
            stalePad[i] = input.GetPadButton((PadButton)i);
        }
        staleStick = StickDeflected(input);
        heldDirection = Vector2.Zero;
    }

    private void ForgetReleased()
    {
        var input = world.Input;
        for (int i = 0; i < staleKeys.Length; i++)
        {
            staleKeys[i] &= input.GetKey((Key)i);
        }
        for (int i = 0; i < stalePad.Length; i++)
        {
            stalePad[i] &= input.GetPadButton((PadButton)i);
        }
        staleStick &= StickDeflected(input);
    }

    /// <summary>True when the control could take the focus now.</summary>
    public bool IsReachable(Selectable target) => Reachable(target, navigation: true);

    internal void Process(float unscaledDeltaTime)
    {
        backTaken = false;
        submitTaken = false;
        ForgetReleased();
        Validate();
        if (!enabled)
        {
            return;
        }
        var input = world.Input;

        if (IsPressed(Key.Escape) || PadPressed(PadButton.B))
        {
            var back = CancelControl();
            if (back is not null)
            {
                backTaken = true;
                back.OnSubmit();
                return;
            }
        }
        if (focused is null)
        {
            return;
        }
        if (IsPressed(Key.Enter) || IsPressed(Key.Space) || PadPressed(PadButton.A))
        {
            submitTaken = true;
            focused.OnSubmit();
            return;
        }
        if (IsPressed(Key.Tab))
        {
            Cycle(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }
        var direction = Direction(input);
        if (direction == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return;
        }
        if (direction == heldDirection)
        {
            repeatTimer -= unscaledDeltaTime;
            if (repeatTimer > 0f)
            {
                return;
            }
            repeatTimer = repeatInterval;
        }
        else
        {
            heldDirection = direction;
            repeatTimer = repeatDelay;
        }
        Move(direction);
    }

    /// <summary>Called by the event system when the pointer moves onto a control.</summary>
    internal void Hover(GameObject? hit)
    {
        if (hit is null)
        {
            return;
        }
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s is not null)
            {
                if (s.navigable && s.interactable && s.isActiveAndEnabled)
                {
                    focused = s;
                }
                return;
            }
        }
    }

    private void Validate()
    {
        if (focused is not null && !Reachable(focused, navigation: true))
        {
            // A control only covered (a panel over its screen) gets the focus back later.
            if (!focused.destroyed && focused.gameObject.activeInHierarchy)
            {
                if (history.Count == HistoryLimit)
                {
                    history.RemoveAt(0);
                }
                history.Remove(focused);
                history.Add(focused);
            }
            focused = null;
        }
        if (focused is null)
        {
            focused = FromHistory() ?? Default();
            if (focused is not null)
            {
                IgnoreHeld();
            }
        }
    }

    private Selectable? FromHistory()
    {
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var s = history[i];
            if (s.destroyed || !s.gameObject.activeInHierarchy)
            {
                history.RemoveAt(i);
                continue;
            }
            if (Reachable(s, navigation: true))
            {
                history.RemoveAt(i);
                return s;
            }
        }
        return null;
    }

    private Selectable? Default()
    {
        Selectable? first = null;
        var all = world.ComponentsOf<Selectable>();
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (!Reachable(s, navigation: true))
            {
                continue;
            }
            if (s.focusOnOpen)
            {
                return s;
            }
            if (first is null || Before(ReadingKey(s), ReadingKey(first)))
            {
                first = s;
            }
        }
        return first;
    }

    private Selectable? CancelControl()
    {
        var all = world.ComponentsOf<Selectable>();
        Selectable? best = null;
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            // The latest made wins, as it is drawn above the others of its canvas.
            if (s.cancels && Reachable(s, navigation: false))
            {
                best = s;
            }
        }
        return best;
    }

    private Vector2 Direction(Input input)
    {
        float x = 0f, y = 0f;
        var stick = staleStick ? Vector2.Zero : input.leftStick;
        if (IsHeld(Key.Left) || PadHeld(PadButton.DpadLeft) || stick.X < -StickThreshold)
        {
            x -= 1f;
        }
        if (IsHeld(Key.Right) || PadHeld(PadButton.DpadRight) || stick.X > StickThreshold)
        {
            x += 1f;
        }
        // Canvas +Y is down; the stick's +Y is up.
        if (IsHeld(Key.Up) || PadHeld(PadButton.DpadUp) || stick.Y > StickThreshold)
        {
            y -= 1f;
        }
        if (IsHeld(Key.Down) || PadHeld(PadButton.DpadDown) || stick.Y < -StickThreshold)
        {
            y += 1f;
        }
        // One axis at a time: a diagonal reads as its horizontal part.
        return x != 0f ? new Vector2(x, 0f) : new Vector2(0f, y);
    }

    private void Move(Vector2 direction)
    {
        var from = focused!;
        if (direction.Y == 0f && from is Slider slider)
        {
            float step = (slider.maxValue - slider.minValue) * sliderStep;
            if (slider.wholeNumbers)
            {
                step = MathF.Max(1f, MathF.Round(step));
            }
            slider.value += step * direction.X;
            return;
        }
        if (direction.Y == 0f && from.stepValue is { } stepValue)
        {
            stepValue(direction.X > 0f ? 1 : -1);
            return;
        }
        var named = direction.X < 0f ? from.navigateLeft : direction.X > 0f ? from.navigateRight : direction.Y < 0f ? from.navigateUp : from.navigateDown;
        if (named is not null && Reachable(named, navigation: true))
        {
            focused = named;
            return;
        }
        var a = RectOf(from);
        var c = a.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var all = world.ComponentsOf<Selectable>();
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (s == from || !Reachable(s, navigation: true))
            {
                continue;
            }
            var r = RectOf(s);
            var centre = r.Center - c;
            if (Vector2.Dot(centre, direction) <= 1f)
            {
                continue;
            }
            // The gap between the two rectangles along the move, and the gap across it (none
            // when they overlap, as buttons of one row do), the latter weighing four times.
            bool horizontal = direction.Y == 0f;
            float along = horizontal
                ? MathF.Max(0f, direction.X > 0 ? r.x - (a.x + a.width) : a.x - (r.x + r.width))
                : MathF.Max(0f, direction.Y > 0 ? r.y - (a.y + a.height) : a.y - (r.y + r.height));
            float across = horizontal
                ? MathF.Max(0f, MathF.Max(r.y - (a.y + a.height), a.y - (r.y + r.height))) + 0.1f * MathF.Abs(centre.Y)
                : MathF.Max(0f, MathF.Max(r.x - (a.x + a.width), a.x - (r.x + r.width))) + 0.1f * MathF.Abs(centre.X);
            float score = along + across * 4f;
            // A row's own controls come first for a move along it, however close the next row is.
            if (horizontal && r.y < a.y + a.height && a.y < r.y + r.height)
            {
                score -= 1e6f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null)
        {
            focused = best;
        }
    }

    private void Cycle(int step)
    {
        var from = ReadingKey(focused!);
        Selectable? next = null, wrap = null;
        var all = world.ComponentsOf<Selectable>();
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (s == focused || !Reachable(s, navigation: true))
            {
                continue;
            }
            var k = ReadingKey(s);
            if (step > 0)
            {
                if (Before(from, k) && (next is null || Before(k, ReadingKey(next))))
                {
                    next = s;
                }
                if (wrap is null || Before(k, ReadingKey(wrap)))
                {
                    wrap = s;
                }
            }
            else
            {
                if (Before(k, from) && (next is null || Before(ReadingKey(next), k)))
                {
                    next = s;
                }
                if (wrap is null || Before(ReadingKey(wrap), k))
                {
                    wrap = s;
                }
            }
        }
        focused = next ?? wrap ?? focused;
    }

    // Reading order: rows of 16 units from the top, then left to right.
    private static (float Row, float X) ReadingKey(Selectable s)
    {
        var r = RectOf(s);
        return (MathF.Floor(r.Center.Y / 16f), r.Center.X);
    }

    private static bool Before((float Row, float X) a, (float Row, float X) b) => a.Row < b.Row || (a.Row == b.Row && a.X < b.X);

    private static Rect RectOf(Selectable s) => s.GetComponent<RectTransform>()?.WorldRect ?? default;

    private bool Reachable(Selectable s, bool navigation)
    {
        if (s.destroyed || !s.isActiveAndEnabled || !s.interactable || (navigation && !s.navigable))
        {
            return false;
        }
        var rt = s.GetComponent<RectTransform>();
        if (rt is null)
        {
            return false;
        }
        var r = rt.WorldRect;
        if (r.width <= 0f || r.height <= 0f)
        {
            return false;
        }
        var hit = events.Raycast(r.Center);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == s.gameObject)
            {
                return true;
            }
        }
        return false;
    }
}
