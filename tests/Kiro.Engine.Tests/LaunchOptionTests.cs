/*
 * Runs LaunchOption.FindUnknown over sample command lines against one small option table and
 * compares the refusal text it returns, where null means that no word was refused.
 */
using Kiro;

/// <summary>Words left on the command line are taken only when a scene declares them.</summary>
public class LaunchOptionTests
{
    /// <summary>
    /// An optional value, a required value and a bare switch. "--battle --seed 12" passes because
    /// MISSION may be left out.
    /// </summary>
    private static readonly LaunchOption[] Battle =
    {
        new("--battle", "MISSION", ValueOptional: true),
        new("--seed", "N"),
        new("--autoplay"),
    };

    [Theory]
    [InlineData(null)]
    [InlineData(null, "--battle")]
    [InlineData(null, "--battle", "m03", "--autoplay")]
    [InlineData(null, "--battle", "--seed", "12")]
    [InlineData("unknown argument 'm04'", "--battle", "m03", "m04")]
    [InlineData("unknown argument 'stray'", "stray")]
    [InlineData("unknown option --probe", "--battle", "--probe")]
    [InlineData("--seed needs N", "--battle", "--seed")]
    [InlineData("--seed needs N", "--seed", "--autoplay")]
    public void OnlyDeclaredWordsAreTaken(string? refusal, params string[] words) =>
        Assert.Equal(refusal, LaunchOption.FindUnknown(words, Battle));
}
