namespace Tempered.Testing;

/// <summary>A named step of a headless scenario failed; the cause is the inner exception.</summary>
public sealed class ScenarioStepException : Exception
{
    public string step { get; }

    public ScenarioStepException(string step, IReadOnlyList<string> passed, Exception cause)
        : base(Describe(step, passed, cause), cause)
    {
        this.step = step;
    }

    private static string Describe(string step, IReadOnlyList<string> passed, Exception cause) =>
        $"step \"{step}\" failed" + (passed.Count > 0 ? $" (after: {string.Join(" → ", passed)})" : " (the first step)")
        + ": " + cause.Message;
}
