namespace Tempered.Engine;

/// <summary>A headless wait whose condition never held in the game time it was given.</summary>
public sealed class RunUntilTimeoutException(string condition, float maxSeconds, double startedAt)
    : TimeoutException($"gave up after {maxSeconds:0.###} s of game time (from t={startedAt:0.###} s) waiting for {condition ?? "a condition without a description"}")
{
    public string condition { get; } = condition;
}
