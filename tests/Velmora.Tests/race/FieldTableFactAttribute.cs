namespace Velmora.Tests.Race;

/// <summary>
/// The field table is a tuning tool, not a check: it runs only when <c>VELMORA_FIELD_SEEDS</c>
/// asks for a number of seeds, and is skipped, saying how to run it, otherwise.
/// </summary>
public sealed class FieldTableFactAttribute : FactAttribute
{
    public const string SeedsVariable = "VELMORA_FIELD_SEEDS";

    public FieldTableFactAttribute()
    {
        if (Seeds <= 0)
        {
            Skip = $"set {SeedsVariable} to a number of seeds to race the table";
        }
    }

    /// <summary>The seeds asked for on each track; 0 when none are.</summary>
    public static int Seeds =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedsVariable), out int seeds) && seeds > 0 ? seeds : 0;
}
