using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The win panel's multiplier selector as a moving needle: it sweeps a bar of ×2, ×3, ×5, ×3, ×2 zones
/// back and forth, calling <c>Double</c>, <c>Triple</c> or <c>Fifth</c> as it enters each zone, and stops
/// where it is when the claim is pressed, so the rewarded card plays for the multiplier under it. When the
/// card pays nothing the panel stays and the needle sweeps again.
/// </summary>
public sealed class RewardNeedle : Component
{
    /// <summary>The multiplier of each zone, left to right, and its share of the bar (the shares add up to 1).</summary>
    public int[] zones = { 2, 3, 5, 3, 2 };
    public float[] widths = { 0.26f, 0.18f, 0.12f, 0.18f, 0.26f };
    /// <summary>Seconds of real time for one pass from end to end.</summary>
    public float sweepSeconds = 1.2f;
    /// <summary>How long the caught zone holds before the rewarded card plays.</summary>
    public const float CaughtSeconds = 0.6f;

    public GetReward reward;
    /// <summary>The needle, moved along the bar; placed by its centre.</summary>
    public RectTransform needle;
    /// <summary>The bar's width in canvas units, from its left end.</summary>
    public float barWidth = 1f;
    /// <summary>The zones' backgrounds, lit while the needle is over them.</summary>
    public Image[] zoneImages = Array.Empty<Image>();
    public Color lit = Color.white, dim = Color.white;

    /// <summary>Where the needle is, 0 at the bar's left end to 1 at its right end.</summary>
    public float position;
    /// <summary>Whether the needle has stopped for a claim.</summary>
    public bool stopped { get; private set; }
    /// <summary>The zone under the needle (-1 before the first frame).</summary>
    public int zone { get; private set; } = -1;

    private float _direction = 1f;
    private DuelUIManager _listening;

    protected override void OnEnable()
    {
        var ui = DuelUIManager.instance;
        if (ui != null && _listening != ui)
        {
            ui.rewardRefused += Resume;
            _listening = ui;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.rewardRefused -= Resume;
    }

    /// <summary>The zone a position falls in.</summary>
    public int ZoneAt(float p)
    {
        float end = 0f;
        for (int i = 0; i < widths.Length; i++)
        {
            end += widths[i];
            if (p < end) return i;
        }
        return widths.Length - 1;
    }

    /// <summary>The middle of zone <paramref name="i"/>, as a position.</summary>
    public float CentreOf(int i)
    {
        float start = 0f;
        for (int k = 0; k < i; k++) start += widths[k];
        return start + widths[i] * 0.5f;
    }

    protected override void Update()
    {
        if (!stopped && sweepSeconds > 0f)
        {
            position += _direction * Time.unscaledDeltaTime / sweepSeconds;
            if (position >= 1f) { position = 2f - position; _direction = -1f; }
            if (position <= 0f) { position = -position; _direction = 1f; }
            position = Math.Clamp(position, 0f, 1f);
        }
        int z = ZoneAt(position);
        if (z != zone) Enter(z);
        if (needle != null) needle.anchoredPosition = new Vector2(position * barWidth, needle.anchoredPosition.Y);
    }

    private void Enter(int z)
    {
        zone = z;
        if (reward != null && z >= 0 && z < zones.Length)
        {
            switch (zones[z])
            {
                case 2: reward.Double(); break;
                case 3: reward.Triple(); break;
                case 5: reward.Fifth(); break;
            }
        }
        for (int i = 0; i < zoneImages.Length; i++)
            if (zoneImages[i] != null) zoneImages[i].color = i == z ? lit : dim;
    }

    /// <summary>
    /// The claim button: the needle stops where it is, the zone under it holds for a beat so the player sees
    /// what was caught, and then the rewarded card plays for that multiplier.
    /// </summary>
    public void Claim()
    {
        if (stopped) return;
        stopped = true;
        int z = ZoneAt(position);
        if (z != zone) Enter(z);
        StartRoutine(ClaimAfterBeat());
    }

    private IEnumerator<Wait> ClaimAfterBeat()
    {
        if (needle != null) needle.transform.ScaleTo(new Vector3(1.25f, 1.1f, 1f), 0.12f).SetEase(Ease.OutBack);
        yield return Wait.RealSeconds(CaughtSeconds);
        if (needle != null) needle.transform.ScaleTo(Vector3.One, 0.1f);
        var ui = DuelUIManager.instance;
        if (ui != null) ui.GoFirstSceneRewarded();
    }

    /// <summary>The card paid nothing: the needle sweeps on from where it stopped.</summary>
    public void Resume() => stopped = false;
}
