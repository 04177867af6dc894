namespace Velmora.Tests.E2e;

/// <summary>A table run against the published build; see <see cref="PublishGate"/>.</summary>
public sealed class PublishTheoryAttribute : TheoryAttribute
{
    public PublishTheoryAttribute() => Skip = PublishGate.SkipReason(needsDisplay: false);
}
