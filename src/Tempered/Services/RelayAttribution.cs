namespace Tempered.Services;

/// <summary>What the Relay attribution provider knows about how this install came about.</summary>
public sealed class RelayAttribution
{
    /// <summary>"organic" unless an install campaign brought the player.</summary>
    public string network = "organic";
    public string campaign = "";
    /// <summary>Where the install came from (the installer's name).</summary>
    public string referrer = "";
    public string deep_link = "";
}
