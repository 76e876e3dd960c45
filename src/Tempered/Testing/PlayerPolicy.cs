namespace Tempered.Testing;

/// <summary>
/// How a simulated player taps: at a steady rate, or only when the blow will not leave it tired. The same
/// policy plays the forge and the sword fight; everything else (buying, slicing, duelling) every player does
/// alike, see <see cref="SimulatedPlayer"/>.
/// </summary>
public sealed record PlayerPolicy(string name, float tapsPerSecond, bool patient, bool readsScreen = false)
{
    /// <summary>Taps three times a second, whatever the stamina bar says.</summary>
    public static readonly PlayerPolicy Steady = new("3 taps/s", 3f, false);
    /// <summary>Taps eight times a second, the natural reading of "TAP TO FORGE!".</summary>
    public static readonly PlayerPolicy Eager = new("8 taps/s", 8f, false);
    /// <summary>Taps three times a second, but only when the blow leaves enough stamina for another.</summary>
    public static readonly PlayerPolicy Patient = new("patient", 3f, true);

    /// <summary>
    /// Taps three times a second and follows what the screen says: at the forge it strikes only when the bar
    /// will take a blow (a refused one shakes the bar); in the fight only while the stamina bar is lit for a
    /// strike (it holds the strike and one more above the cost mark), and never while "TOO TIRED!" shows.
    /// </summary>
    public static readonly PlayerPolicy Reader = new("reads the screen", 3f, false, readsScreen: true);

    /// <summary>The players of the pacing report, in its order.</summary>
    public static IReadOnlyList<PlayerPolicy> All { get; } = new[] { Steady, Eager, Patient, Reader };

    /// <summary>Seconds between two taps.</summary>
    public float interval => 1f / tapsPerSecond;

    /// <summary>Whether this player taps now, with stamina <paramref name="s"/> and a blow costing <paramref name="cost"/>.</summary>
    public bool WouldTap(float s, float cost) =>
        readsScreen ? cost < 0f || s > cost : !patient || cost < 0f || s - cost >= cost;
}
