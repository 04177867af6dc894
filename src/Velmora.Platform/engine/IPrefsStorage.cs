namespace Velmora.Platform.Engine;

/// <summary>Where preference entries live between launches.</summary>
public interface IPrefsStorage
{
    /// <summary>Every stored entry, read once at start-up.</summary>
    IReadOnlyDictionary<string, int> Load();

    /// <summary>Makes the whole set durable as one replace; false when it could not be.</summary>
    bool Save(IReadOnlyDictionary<string, int> entries);

    /// <summary>A message for the player about the stored data (a damaged file kept aside), or null.</summary>
    string? Notice { get; }

    /// <summary>Passes a message about the stored data to the player, as the storage's own notices go.</summary>
    void Report(string message);
}
