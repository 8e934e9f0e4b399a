using Xunit;

namespace Quorvane.Testing;

/// <summary>
/// A theory of the slow category (trait Category=Slow): skipped in the ordinary test run, run when the variable
/// <see cref="Variable"/> is 1, as the second pass of .ci/run does.
/// </summary>
public sealed class SlowTheoryAttribute : TheoryAttribute
{
    public const string Variable = "QUORVANE_SLOW";

    public SlowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"slow: runs with {Variable}=1";
        }
    }
}
