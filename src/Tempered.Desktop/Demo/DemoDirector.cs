/*
 * Drives the demo's moving parts from sine waves of Time.time in Update, so their state depends on
 * the clock and not on the frame rate. Start must run before Forge, since it loads the stored
 * forge count that Forge raises and writes back.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Desktop.Demo;

/// <summary>Animates the demo's gauges and blend shapes and counts forge clicks into the store.</summary>
public sealed class DemoDirector : Component
{
    public SkinnedMesh blob;
    public Image gauge, progress, stamina, plainRadial;
    public Text gaugeText, money, forgeLabel;
    /// <summary>
    /// -1 is outside the gauge's range, so the first Update always sets the label.
    /// </summary>
    private int _shownPercent = -1, _forged;

    protected override void Start()
    {
        Prefs.SetInt(DemoScene.RunsKey, Prefs.GetInt(DemoScene.RunsKey) + 1);
        _forged = Prefs.GetInt(DemoScene.ForgedKey);
        Log.Info($"demo: start {Prefs.GetInt(DemoScene.RunsKey)}, forged {_forged} times so far");
    }

    public void Forge()
    {
        _forged++;
        Prefs.SetInt(DemoScene.ForgedKey, _forged);
        // One forge gives 12345 + 25 = 12370, shown as "12 370".
        money.text = (12345 + _forged * 25).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' ');
    }

    protected override void Update()
    {
        float t = Time.time;
        float wave = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        if (blob != null)
        {
            // The two weights move against each other: 0 to 100 here while the other falls from 60
            // to 0.
            blob.SetBlendShapeWeight(0, wave * 100f);
            blob.SetBlendShapeWeight(1, (1f - wave) * 60f);
        }
        // Stays between 0.15 and 0.95, so the label runs from 15% to 95%.
        float g = 0.15f + 0.8f * (0.5f + 0.5f * MathF.Sin(t * 0.7f));
        gauge.fillAmount = g;
        int percent = (int)MathF.Round(g * 100f);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            gaugeText.text = PercentText(percent);
        }
        progress.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
        stamina.fillAmount = 0.55f + 0.4f * MathF.Cos(t * 0.6f);
        plainRadial.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 1.1f + 1f);
    }

    // The 101 labels are made once, so the gauge never builds a string per frame.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    private static string PercentText(int p) => Percents[Math.Clamp(p, 0, 100)];
}
