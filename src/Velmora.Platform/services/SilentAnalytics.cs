namespace Velmora.Platform.Services;

/// <summary>Analytics that go nowhere: for runs that must leave no events behind (a replay played back).</summary>
public sealed class SilentAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
    }
}
