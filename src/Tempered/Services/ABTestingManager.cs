using Tempered.Engine;

namespace Tempered.Services;

/// <summary>The player's A/B variant. Until a test is configured every player is in "control".</summary>
public sealed class ABTestingManager : BaseManager
{
    public const string Control = "control";

    /// <summary>The assigned variant name.</summary>
    public string sample { get; private set; } = Control;

    /// <summary>Whether the player's sample is the named variant; stable for the whole install.</summary>
    public bool IsPlayerSample(string name) => string.Equals(sample, name, StringComparison.Ordinal);
}
