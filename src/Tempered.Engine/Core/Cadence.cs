namespace Tempered.Engine;

/// <summary>
/// The pace of rules tuned as "so much a frame" at 60 frames a second, kept whatever frame rate the machine
/// manages: one step's worth per 1/60 s of scaled time — two steps in a frame at 30 fps, fewer than one a
/// frame at 144 fps. Rules that count frames would otherwise run the game six times slower on a machine that
/// holds 10 fps than on one that holds 60.
/// </summary>
public static class Cadence
{
    /// <summary>The frame rate the rules were written for.</summary>
    public const float ReferenceRate = 60f;

    /// <summary>Scaled seconds one step stands for.</summary>
    public const float Step = 1f / ReferenceRate;

    /// <summary>Rounding a sum of frame times may leave short of a whole step; still counted as whole.</summary>
    public const float Slack = 1e-5f;

    /// <summary>How many reference frames <paramref name="deltaTime"/> is worth (1 at 60 fps, 2 at 30, 0 while paused).</summary>
    public static float Frames(float deltaTime) => deltaTime * ReferenceRate;
}
