namespace Velmora.Platform.Engine;

/// <summary>What <see cref="AtomicFile.TryRead"/> found at a path.</summary>
public enum FileReadOutcome
{
    /// <summary>A regular file within the size cap; its bytes were read.</summary>
    Read,

    /// <summary>Nothing by that name.</summary>
    Missing,

    /// <summary>Something that is not a regular file: a folder, a pipe, a device, a link to nothing.</summary>
    NotRegular,

    /// <summary>A regular file larger than the cap; nothing was read.</summary>
    TooLarge,

    /// <summary>There, but the system refused to read it (permissions, an I/O error).</summary>
    Unreadable,

    /// <summary>Read, but its bytes are not UTF-8 text (only from <see cref="DataFile.TryReadText"/>).</summary>
    NotText,
}
