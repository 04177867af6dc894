using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Keeps the links opened; every one opens.</summary>
internal sealed class FakeLinks : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string link)
    {
        Opened.Add(link);
        return true;
    }
}
