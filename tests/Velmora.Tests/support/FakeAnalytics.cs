/*
 * Records analytics events in call order, copying each parameter dictionary so that later changes
 * by the caller do not alter the record.
 */
using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Keeps every custom event sent.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = [];

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((name, new Dictionary<string, object>(parameters)));
}
