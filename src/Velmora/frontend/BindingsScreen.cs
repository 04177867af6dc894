using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Settings;

namespace Velmora.Frontend;

/// <summary>
/// The controls screen: every driving action with its two keys and two pad controls. Pressing
/// a slot waits for the next key (or pad button, trigger or stick push) and binds it; one that
/// another action has is swapped with this slot's old one, and the status line says so.
/// Escape cancels the wait, Backspace empties the slot; Escape and the window's function keys
/// cannot be bound. While it waits, the menus' keys are off so the press reaches it.
/// </summary>
public class BindingsScreen : Component
{
    /// <summary>Slot labels by action then slot: keys 0 and 1, pad controls 2 and 3.</summary>
    public Text[] slots = [];

    public Text status = null!;

    private const int PerAction = DriveBindings.Slots * 2;

    private readonly float[] padBefore = new float[(int)PadControl.Count];
    private int shownVersion = -1;
    private int waiting = -1;
    private bool armed;

    /// <summary>The action and slot waiting for a press, or null.</summary>
    public (DriveAction Action, int Slot, bool Pad)? Waiting =>
        waiting < 0 ? null : ((DriveAction)(waiting / PerAction), waiting % DriveBindings.Slots, waiting % PerAction >= DriveBindings.Slots);

    private DriveBindings? Bindings => World.Services.Get<DriveBindings>();

    /// <summary>Starts waiting for a press for one slot (index: action × 4 + slot, pad slots after key slots).</summary>
    public void Listen(int index)
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        if (Bindings is null)
        {
            return;
        }
        waiting = index;
        armed = false;
        World.EventSystem.navigation.enabled = false;
        bool pad = index % PerAction >= DriveBindings.Slots;
        slots[index].text = pad ? "PRESS A PAD BUTTON" : "PRESS A KEY";
        status.text = (pad ? "Press a pad button, trigger or stick" : "Press a key") + " for " + BindingNames.Of((DriveAction)(index / PerAction)) + " (Esc cancels, Backspace clears)";
    }

    public void ResetToDefaults()
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        StopWaiting();
        Bindings?.ResetToDefaults();
        status.text = "Every action is back on its default keys and pad controls.";
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        var bindings = Bindings;
        if (bindings is null)
        {
            return;
        }
        if (waiting >= 0)
        {
            Capture(bindings);
        }
        if (bindings.Version != shownVersion)
        {
            shownVersion = bindings.Version;
            Refresh(bindings);
        }
    }

    private void Capture(DriveBindings bindings)
    {
        var (action, slot, pad) = Waiting!.Value;
        if (!armed)
        {
            // The press that opened the wait is not the answer.
            armed = true;
            SnapshotPad();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            status.text = "Kept as it was.";
            Answered();
            return;
        }
        if (Input.GetKeyDown(Key.Backspace))
        {
            var cleared = pad ? bindings.BindPad(action, slot, PadControl.None) : bindings.BindKey(action, slot, Key.None);
            status.text = cleared.Outcome == BindOutcome.Unchanged ? "That slot was empty." : BindingNames.Of(action) + " has one less " + (pad ? "pad control." : "key.");
            Answered();
            return;
        }
        if (!pad)
        {
            for (var k = Key.A; k < Key.Count; k++)
            {
                if (Input.GetKeyDown(k))
                {
                    var old = bindings.KeyOf(action, slot);
                    Report(bindings.BindKey(action, slot, k), action, BindingNames.Of(k), BindingNames.Of(old), windowKey: true);
                    Answered();
                    return;
                }
            }
            return;
        }
        for (var p = PadControl.A; p < PadControl.Count; p++)
        {
            float v = DriveBindings.Value(Input, p);
            if (v > 0.5f && padBefore[(int)p] <= 0.5f)
            {
                var old = bindings.PadOf(action, slot);
                Report(bindings.BindPad(action, slot, p), action, BindingNames.Of(p), BindingNames.Of(old), windowKey: false);
                Answered();
                return;
            }
            padBefore[(int)p] = v;
        }
    }

    // The wait is over; the labels are drawn again, the answered slot's too.
    private void Answered()
    {
        StopWaiting();
        shownVersion = -1;
    }

    private void Report(BindResult result, DriveAction action, string now, string old, bool windowKey)
    {
        string name = BindingNames.Of(action);
        status.text = result.Outcome switch
        {
            BindOutcome.Refused => now + (windowKey ? " belongs to the window (F3, F4, F11, F12); pick another." : " stays with back and pause; pick another."),
            BindOutcome.Swapped => now + " moved here from " + BindingNames.Of(result.Other) + ", which " + (old == "-" ? "has one less now." : "takes " + old + " instead."),
            BindOutcome.Unchanged => name + " already has " + now + ".",
            _ => name + " now on " + now + ".",
        };
    }

    private void SnapshotPad()
    {
        for (var p = PadControl.A; p < PadControl.Count; p++)
        {
            padBefore[(int)p] = DriveBindings.Value(Input, p);
        }
    }

    private void StopWaiting()
    {
        if (waiting >= 0)
        {
            waiting = -1;
            World.EventSystem.navigation.enabled = true;
        }
    }

    private void Refresh(DriveBindings bindings)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (i == waiting)
            {
                continue;
            }
            var action = (DriveAction)(i / PerAction);
            int s = i % PerAction;
            slots[i].text = s < DriveBindings.Slots ? BindingNames.Of(bindings.KeyOf(action, s)) : BindingNames.Of(bindings.PadOf(action, s - DriveBindings.Slots));
        }
    }
}
