namespace Velmora.Platform.Engine;

/// <summary>
/// A small number for each service type, given out on first use, so a scene keeps its
/// services in an array: a look-up every physics step costs an index, not a hash.
/// </summary>
internal static class ServiceSlots
{
    private static int count;

    internal static class Of<T>
        where T : class
    {
        internal static readonly int Index = Interlocked.Increment(ref count) - 1;
    }
}
