using Velmora.Platform.Services;

namespace Velmora.Platform.Backend;

/// <summary>The quit switch the window host offers when the program registered none of its own.</summary>
public sealed class WindowLifetime : IApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
