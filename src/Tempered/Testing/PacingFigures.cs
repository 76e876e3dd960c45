using System.Globalization;

namespace Tempered.Testing;

/// <summary>What one simulated player reached, and when (seconds of the player's own, unscaled time).</summary>
public sealed class PacingFigures
{
    public string player = "";
    public float fps;
    /// <summary>Seconds played.</summary>
    public float seconds;

    public float? firstUpgrade, firstTierUp, firstSliceIt, firstDuel, firstFightWon;

    /// <summary>Taps on the forge, blows they made (a hit clip queued), and taps the stamina gate refused.</summary>
    public int forgeTaps, blows, refusedTired;
    /// <summary>Shaping steps the hit clips raised (<c>SwordBlendShape</c>), counted as the forge receives them.</summary>
    public int shapingImpacts;
    public int upgrades, tierUps, slicingRuns, fightsWon, fightsLost, longestLossStreak;
    /// <summary>Scenes the player could not leave on its own and was taken out of (a fault to look into).</summary>
    public int stuck;

    public double impactsPerBlow => blows == 0 ? 0 : shapingImpacts / (double)blows;
    public double refusedShare => forgeTaps == 0 ? 0 : refusedTired / (double)forgeTaps;

    internal int lossStreak;

    internal void FightOver(bool won)
    {
        if (won) { fightsWon++; lossStreak = 0; return; }
        fightsLost++;
        lossStreak++;
        if (lossStreak > longestLossStreak) longestLossStreak = lossStreak;
    }

    internal static void Once(ref float? slot, float now)
    {
        if (slot == null) slot = now;
    }

    /// <summary>The report's table, one row per player and frame rate (Markdown).</summary>
    public static string Table(IEnumerable<PacingFigures> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| player | fps | first upgrade | first tier-up | first \"SLICE IT!\" | first duel | first fight won | impacts per blow | taps refused as tired | fights won | longest loss streak |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(inv,
                $"| {r.player} | {r.fps:0} | {Clock(r.firstUpgrade)} | {Clock(r.firstTierUp)} | {Clock(r.firstSliceIt)} | {Clock(r.firstDuel)} | {Clock(r.firstFightWon)} | {r.impactsPerBlow:0.00} | {r.refusedShare:0%} | {r.fightsWon} of {r.fightsWon + r.fightsLost} | {r.longestLossStreak} |"));
        return sb.ToString();
    }

    /// <summary>Seconds as m:ss, or "never".</summary>
    public static string Clock(float? seconds)
    {
        if (seconds is not { } s) return "never";
        int whole = (int)MathF.Round(s);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
