namespace Velmora.Platform.Vehicle;

public enum BindOutcome
{
    /// <summary>The control is now bound to the action.</summary>
    Bound,

    /// <summary>It was the other action's: that action got this one's old control in its place.</summary>
    Swapped,

    /// <summary>Kept for the menus and the window (Escape, the function keys); nothing changed.</summary>
    Refused,

    /// <summary>It was already there.</summary>
    Unchanged,
}

/// <summary>What a rebinding did; <see cref="Other"/> is the action it swapped with.</summary>
public readonly record struct BindResult(BindOutcome Outcome, DriveAction Other = DriveAction.Count);
