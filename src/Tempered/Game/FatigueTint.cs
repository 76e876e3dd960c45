using Tempered.Engine;

namespace Tempered.Game;

/// <summary>
/// The tired shade of the smith and of the player's fighter: below 40 % stamina the green and blue of the
/// tint fall by (1 − v) / 400 per 60 fps frame, without a floor; from 40 % up they climb back by v / 100 per
/// such frame to the rested colour. Counted per 1/60 s of scaled time, so it darkens and recovers at the same
/// speed whatever the frame rate.
/// </summary>
public static class FatigueTint
{
    /// <summary>Below this stamina the character is tired.</summary>
    public const float TiredBelow = 0.4f;

    /// <summary>One frame's change of <paramref name="color"/> at stamina <paramref name="v"/> over <paramref name="deltaTime"/> scaled seconds.</summary>
    public static void Step(ref Color color, Color rested, float v, float deltaTime)
    {
        float frames = Cadence.Frames(deltaTime);
        if (v < TiredBelow)
        {
            color.g -= (1f - v) / 400f * frames;
            color.b -= (1f - v) / 400f * frames;
        }
        else
        {
            color.g = Math.Clamp(color.g + v / 100f * frames, 0f, rested.g);
            color.b = Math.Clamp(color.b + v / 100f * frames, 0f, rested.b);
        }
    }
}
