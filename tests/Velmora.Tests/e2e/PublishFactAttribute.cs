namespace Velmora.Tests.E2e;

/// <summary>A test of the published build; see <see cref="PublishGate"/>.</summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute() => Skip = PublishGate.SkipReason(needsDisplay: false);

    /// <summary>The test opens the published game's window.</summary>
    public bool NeedsDisplay
    {
        get => needsDisplay;
        set
        {
            needsDisplay = value;
            Skip = PublishGate.SkipReason(value);
        }
    }

    private bool needsDisplay;
}
