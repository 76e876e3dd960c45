using Tempered.Engine;

namespace Tempered.Engine;

/// <summary>
/// What the probe writes in frame n. The tests compute the same values to check what survived, so the
/// values are chosen to catch loss of precision: negative ints, floats that are not short decimals, and
/// text outside ASCII.
/// </summary>
public static class ProbeFrames
{
    public const string LastKey = "frames.last";
    public const string FlipKey = "frames.flip";

    public static string IntKey(int n) => $"frame{n}.i";
    public static string FloatKey(int n) => $"frame{n}.f";
    public static string StringKey(int n) => $"frame{n}.s";

    public static int IntValue(int n) => (n % 2 == 0 ? 1 : -1) * (n * 7919 + 3);
    public static float FloatValue(int n) => n / 3f + 0.1f;
    public static string StringValue(int n) => $"frame {n}: glühend 🗡 \"{new string('x', n % 50)}\"";

    /// <summary>Writes frame n. The flip key changes type every frame: int on even frames, text on odd.</summary>
    public static void Write(IProgressStore store, int n)
    {
        store.SetInt(IntKey(n), IntValue(n));
        store.SetFloat(FloatKey(n), FloatValue(n));
        store.SetString(StringKey(n), StringValue(n));
        if (n % 2 == 0) store.SetInt(FlipKey, n);
        else store.SetString(FlipKey, "odd " + n);
        store.SetInt(LastKey, n);
    }
}
