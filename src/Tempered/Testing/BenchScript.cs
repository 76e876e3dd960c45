using System.Numerics;
using Tempered.Engine;

namespace Tempered.Testing;

/// <summary>
/// Scripted input for --bench, on fixed frames so every run plays the same: taps at the forge, the
/// right column and the upgrade cards with the game's debug keys in training, and back-and-forth swipes
/// across the fruit's arc in the slicing scenes and the duel.
/// </summary>
public static class BenchScript
{
    private static readonly Vector2[] TapPoints =
    {
        new(540f, 960f),  // the forge
        new(540f, 900f),
        new(900f, 1100f), // right column
        new(200f, 200f),  // upgrade cards
        new(540f, 200f),
        new(880f, 200f),
        new(540f, 1200f),
    };

    /// <summary>The training scene: taps in turn, money and an upgrade now and then.</summary>
    public static void Training(InputState input, int frame)
    {
        int phase = frame % 20;
        var p = TapPoints[(frame / 20) % TapPoints.Length];
        input.SetPointerPosition(p);
        input.SetPointerButton(phase >= 2 && phase < 6);
        input.SetKey(Key.Space, frame % 600 is >= 200 and < 260);
        input.SetKey(Key.Q, frame % 600 is >= 400 and < 404);
    }

    /// <summary>Forge taps and the training debug keys, without the taps on the buttons that leave the scene.</summary>
    public static void TapsOnly(InputState input, int frame)
    {
        int phase = frame % 20;
        input.SetPointerPosition(new Vector2(540f, 960f));
        input.SetPointerButton(phase >= 2 && phase < 6);
    }

    /// <summary>
    /// Swipes: the pointer held down sweeps the width of the view in 36 frames, lower and higher in turn
    /// over the fruit's arc, and lifts for 4 frames between sweeps.
    /// </summary>
    public static void Swipes(InputState input, int frame)
    {
        const int sweep = 36, gap = 4;
        int n = frame / (sweep + gap), phase = frame % (sweep + gap);
        bool down = phase < sweep;
        float k = down ? phase / (float)(sweep - 1) : 1f;
        if (n % 2 == 1) k = 1f - k;
        float y = 700f + (n % 3) * 260f + MathF.Sin(k * MathF.PI) * 120f;
        input.SetPointerPosition(new Vector2(120f + k * 840f, y));
        input.SetPointerButton(down);
    }
}
