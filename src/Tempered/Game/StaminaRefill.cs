using Tempered.Engine;

namespace Tempered.Game;

/// <summary>
/// The stamina regeneration the forge and both fighters share: 0.01 a step, counting from the current stamina
/// up to 101 steps' worth, ended at its next step once the owner strikes again. A step comes per 1/60 s of
/// scaled time (one a frame at 60 fps, where the refill was tuned: an empty bar in about 100 frames), so the
/// refill takes the same time at any frame rate; the first step runs at once.
/// </summary>
public static class StaminaRefill
{
    public const float PerStep = 0.01f;
    public const float Steps = 101f;

    public static IEnumerator<Wait> Run(Slider bar, Func<bool> interrupted)
    {
        float k = bar != null ? bar.value : 0f;
        // Scaled time gathered toward the next step; a step is paid for as it runs.
        float owed = 0f;
        while (k < Steps && !interrupted())
        {
            if (bar != null) bar.value += PerStep;
            k += 1f;
            owed -= Cadence.Step;
            while (owed < -Cadence.Slack)
            {
                yield return Wait.NextFrame;
                owed += Time.deltaTime;
            }
        }
    }
}
