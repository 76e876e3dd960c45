using System.Numerics;
using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// Teaches the fight's rhythm on its own screen. Before the first tap: the stakes (landed hits each side
/// needs, from the fight's own numbers) and, in the player's first three fights, an intro on striking and
/// tiredness. During the fight: the player's stamina bar marks the cost of one strike (the line a strike
/// must not take the bar under, or the fighter tires) and lights while a strike can be paid without tiring;
/// while the fighter is tired "TOO TIRED!" sits over him and the bar flashes; a tap that set the rival on
/// again ("RIVAL STRIKES AGAIN!") is answered where the player looks.
/// </summary>
public sealed class FightCoach : Component
{
    /// <summary>Fights in which the intro shows.</summary>
    public const int IntroFights = 3;
    public const string StakesKey = "stakes.hits", TiredKey = "fight.tired", RivalAgainKey = "fight.rivalAgain";
    /// <summary>How long the rival's answer stays up.</summary>
    public const float RivalAgainSeconds = 1.2f;

    public PlayerController player;
    public AIController opponent;
    public DuelStaminaController bars;

    /// <summary>The intro card, shown until the first tap in the first fights.</summary>
    public GameObject intro;
    /// <summary>The stakes line at the fight's start.</summary>
    public GameObject stakes;
    public LocalizedText stakesText;
    /// <summary>"TOO TIRED!" over the player's fighter.</summary>
    public GameObject tiredLabel;
    /// <summary>"RIVAL STRIKES AGAIN!" between the fighters.</summary>
    public GameObject rivalAgain;
    /// <summary>The player's stamina bar, its fill and the mark at one strike's cost.</summary>
    public RectTransform staminaBar;
    public Image staminaFill;
    public RectTransform costMark;
    /// <summary>The track's inset around its fill (the bar's fill area).</summary>
    public float barInset = 8f;
    /// <summary>The fill while a strike is affordable, while it is not, and the tired flash.</summary>
    public Color readyColor = Color.white, waitColor = Color.white, tiredColor = Color.white;

    /// <summary>
    /// Whether a strike is affordable now: the fighter is not tired and the bar holds the strike and still one
    /// strike's cost after it (a negative cost always). A strike that would leave less is taken too, but tires
    /// the fighter for 2 s while the rival strikes on: played that way the fight is lost far more often.
    /// </summary>
    public bool strikeReady { get; private set; }
    /// <summary>Whether this fight began with the intro on screen.</summary>
    public bool introShown { get; private set; }
    public int playerHits { get; private set; }
    public int rivalHits { get; private set; }

    private bool _started;
    private int _loopsAnswered;
    private float _rivalAgainLeft;
    private float _shownCost = float.NaN;
    private float _flash;

    protected override void Start()
    {
        introShown = Prefs.GetInt(StoreKeys.FightIntroFights) < IntroFights;
        if (intro != null) intro.SetActive(introShown);
        if (tiredLabel != null) tiredLabel.SetActive(false);
        if (rivalAgain != null) rivalAgain.SetActive(false);
        // The race has already left "isBotStronger" as the fight reads it; the hit count is the set-up's.
        float g = opponent != null ? opponent.getHitIndex : 1f;
        (playerHits, rivalHits) = FightStakes.HitsNeeded(g, Prefs.GetInt(StoreKeys.IsBotStronger));
        if (stakesText != null) stakesText.Show(StakesKey, playerHits, rivalHits);
        if (stakes != null) stakes.SetActive(true);
    }

    protected override void Update()
    {
        if (player == null) return;
        if (!_started && player.DuelStarted)
        {
            _started = true;
            if (introShown) Prefs.SetInt(StoreKeys.FightIntroFights, Prefs.GetInt(StoreKeys.FightIntroFights) + 1);
            if (intro != null) intro.SetActive(false);
            if (stakes != null) stakes.SetActive(false);
            _loopsAnswered = player.extraLoops;
        }

        bool decided = player.gameFinished;
        bool tired = player.tired && _started && !decided;
        if (tiredLabel != null && tiredLabel.activeSelf != tired) tiredLabel.SetActive(tired);

        if (player.extraLoops != _loopsAnswered)
        {
            _loopsAnswered = player.extraLoops;
            _rivalAgainLeft = RivalAgainSeconds;
            if (rivalAgain != null)
            {
                rivalAgain.SetActive(true);
                rivalAgain.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
                rivalAgain.transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
            }
        }
        if (_rivalAgainLeft > 0f)
        {
            _rivalAgainLeft -= Time.unscaledDeltaTime;
            if (_rivalAgainLeft <= 0f && rivalAgain != null) rivalAgain.SetActive(false);
        }

        ShowBar(tired, decided);
    }

    /// <summary>A strike at stamina <paramref name="s"/> leaves at least one more strike's cost: it will not tire.</summary>
    public static bool StrikeLeavesReserve(float s, float cost) => cost < 0f || (s > cost && s - cost >= cost);

    private void ShowBar(bool tired, bool decided)
    {
        if (bars == null || bars.slider == null) return;
        float cost = bars.StaminaDecreaseAmount;
        strikeReady = !tired && !decided && StrikeLeavesReserve(bars.slider.value, cost);
        if (costMark != null && staminaBar != null && cost != _shownCost)
        {
            _shownCost = cost;
            // The fill runs inside the track's inset; the mark's centre sits where the fill ends at one strike's cost.
            float w = staminaBar.sizeDelta.X - 2f * barInset;
            costMark.anchoredPosition = new Vector2(barInset + Math.Clamp(cost, 0f, 1f) * w, costMark.anchoredPosition.Y);
        }
        if (staminaFill == null) return;
        if (tired)
        {
            _flash += Time.unscaledDeltaTime;
            bool on = (int)(_flash / 0.18f) % 2 == 0;
            staminaFill.color = on ? tiredColor : waitColor;
        }
        else
        {
            _flash = 0f;
            staminaFill.color = strikeReady ? readyColor : waitColor;
        }
    }
}
