namespace Velmora.Tests.Race;

/// <summary>
/// The whole stuck sweep takes minutes: it runs only when <c>VELMORA_FULL_SWEEP</c> is 1, and is
/// skipped, saying how to run it, otherwise.
/// </summary>
public sealed class FullSweepFactAttribute : FactAttribute
{
    public const string Variable = "VELMORA_FULL_SWEEP";

    public FullSweepFactAttribute()
    {
        if (!Asked)
        {
            Skip = $"set {Variable}=1 to drive every start of every track";
        }
    }

    public static bool Asked => Environment.GetEnvironmentVariable(Variable) == "1";
}
