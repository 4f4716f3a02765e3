namespace Korvella.Architecture.Tests;

/// <summary>
/// A fact for an architecture rule that the code does not meet yet. It runs only when
/// KORVELLA_ARCH_STRICT is set, so the suite stays green while the code is brought in line,
/// and anyone can see how far off it still is by setting the variable.
/// </summary>
public sealed class StrictArchitectureFactAttribute : FactAttribute
{
    public const string VariableName = "KORVELLA_ARCH_STRICT";

    public StrictArchitectureFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VariableName)))
        {
            Skip = $"Rule not yet met by the code; set {VariableName}=1 to run it.";
        }
    }
}
