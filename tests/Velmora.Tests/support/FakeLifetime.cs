using Velmora.Platform.Services;

namespace Velmora.Tests.Support;

/// <summary>Records a quit request instead of quitting.</summary>
internal sealed class FakeLifetime : IApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
