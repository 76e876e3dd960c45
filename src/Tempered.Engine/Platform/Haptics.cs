/*
 * Keeps a log of vibration requests in the current world, stamped with its clock's frame count;
 * the static calls only forward to that log.
 */
namespace Tempered.Engine;

public enum HapticKind { Vibrate, Pop }

public readonly record struct HapticRecord(HapticKind kind, int milliseconds, int frame);

/// <summary>What the game asked the vibration motor to do. Never fails; the host may nudge the view.</summary>
public sealed class HapticsLog
{
    public readonly List<HapticRecord> records = new();
    public bool initialized { get; private set; }
    public void Init() => initialized = true;

    internal void Add(HapticKind kind, int ms)
    {
        // At 256 entries the oldest 128 are dropped before adding, so records stay in order but an
        // index into the list can go stale.
        if (records.Count >= 256) records.RemoveRange(0, 128);
        records.Add(new HapticRecord(kind, ms, World.Current.clock.frameCount));
    }
}

public static class Haptics
{
    public static void Init() => World.Current.haptics.Init();
    public static void Vibrate(int milliseconds) => World.Current.haptics.Add(HapticKind.Vibrate, Math.Max(0, milliseconds));
    public static void Pop() => World.Current.haptics.Add(HapticKind.Pop, 15);
}
