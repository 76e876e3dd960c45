using Tempered.Game.Controls;
using Tempered.Services;

namespace Tempered.Game.Forge;

/// <summary>
/// The slice button's way into fruit slicing, which says what a run costs before it costs it. Until the
/// install's first run the button shows the trade ("LVL 3 → 1": a run resets the sword to the first
/// tier); and the first press with a forged tier to lose (stored "TopLevelText" 1 or more) asks once
/// whether to go on or keep forging.
/// </summary>
public sealed class SliceGate : Component
{
    public const string TradeKey = "round.sliceTrade", QuestionKey = "slice.ask.body";

    public SceneLink link;
    /// <summary>The trade line on the button, shown until the first run.</summary>
    public GameObject trade;
    public LocalizedText tradeText;
    /// <summary>The full-blade hint, which says the same in its place: the trade line gives way to it.</summary>
    public GameObject hideWhile;
    /// <summary>The question, with its body text.</summary>
    public GameObject question;
    public LocalizedText questionText;

    private int _shownTier = -1;

    protected override void Start()
    {
        if (question != null) question.SetActive(false);
    }

    protected override void Update()
    {
        // At the first tier a run takes nothing; and the full-blade hint, where it shows, says it already.
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        bool before = Prefs.GetInt(StoreKeys.SliceRunBegun) == 0 && tier >= 1 && !(hideWhile != null && hideWhile.activeSelf);
        if (trade != null && trade.activeSelf != before) trade.SetActive(before);
        if (before && tier != _shownTier && tradeText != null)
        {
            _shownTier = tier;
            tradeText.Show(TradeKey, tier + 1);
        }
    }

    /// <summary>The slice button.</summary>
    public void Press()
    {
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        if (tier >= 1 && Prefs.GetInt(StoreKeys.SliceQuestionAsked) == 0 && question != null)
        {
            Prefs.SetInt(StoreKeys.SliceQuestionAsked, 1);
            if (questionText != null) questionText.Show(QuestionKey, tier + 1);
            question.SetActive(true);
            return;
        }
        Go();
    }

    /// <summary>The question's "continue": the run begins.</summary>
    public void Continue()
    {
        if (question != null) question.SetActive(false);
        Go();
    }

    /// <summary>The question's "keep forging": back to the anvil, nothing spent.</summary>
    public void KeepForging()
    {
        if (question != null) question.SetActive(false);
    }

    private void Go()
    {
        Prefs.SetInt(StoreKeys.SliceRunBegun, 1);
        if (link != null) link.Load();
    }
}
