using System.Numerics;
using Tempered.Engine;
using Tempered.Game;
using Tempered.Game.Duel;
using Tempered.Game.Economy;
using Tempered.Game.Forge;
using Tempered.Game.Fruit;
using Tempered.Services.Mediation;

namespace Tempered.Testing;

/// <summary>
/// How a simulated player meets rewarded advertisements: whether it takes an offer ("fight": the win panel's
/// multiplied reward; "upgrade": a card's FREE offer when the money is short), how many seconds it watches
/// before closing (the spot's length or more: watched to the end), and whether it taps "learn more".
/// </summary>
public sealed record RewardedHabit(Func<string, bool> takesOffer, Func<float> watchSeconds, Func<bool> clicks);

/// <summary>
/// A player made of simple habits, driving the real game through its input, one frame per <see cref="Step"/>,
/// and writing down what it reaches (<see cref="figures"/>). Every player:
/// <list type="bullet">
/// <item>looks at a new scene for half a second before acting;</item>
/// <item>at the forge, on each beat of its tapping rate, does the first of: when the duel
///   panel is open, press "GO!"; slice when the slice button is ready and the blade is finished ("SLICE IT!");
///   go to the duel when the duel button is ready, the slice button is not, and it has sliced since its last
///   duel or forged <see cref="shapesBetweenDuels"/> shaping impacts since (the first duel as soon as the
///   button is ready); buy the cheapest upgrade it can pay for; tap the forge — the patient
///   player only when the blow leaves stamina for another, the screen reader only when the blow will be
///   taken; asked before a forged blade is sliced away, it continues;</item>
/// <item>in the fruit-slicing run and the fruit race, swipes back and forth over the fruit's arc;</item>
/// <item>in the sword fight, taps at its rate (the patient player only when the attack will not tire, the
///   screen reader only while the stamina bar is lit for a strike and "TOO TIRED!" is not showing), then
///   declines the multiplied reward ("NO THANKS") or continues after a loss.</item>
/// </list>
/// A scene it cannot leave by playing (a slicing run or a fight still going after minutes) is left by loading
/// the forge, and counted in <see cref="PacingFigures.stuck"/>.
/// </summary>
public sealed class SimulatedPlayer
{
    public readonly PlayerPolicy policy;
    public readonly PacingFigures figures;
    /// <summary>
    /// Shaping impacts after which the player goes back to the duel even though it has not sliced since the
    /// last one (the slice gauge never filled: it starts empty with every visit to the forge).
    /// </summary>
    public int shapesBetweenDuels = 60;
    /// <summary>Seconds the player looks at a new scene before its first action.</summary>
    public float lookSeconds = 0.5f;
    /// <summary>Hears each scene the player enters and each milestone, with the player's time (a session's story).</summary>
    public Action<float, string> onEvent;
    /// <summary>Rewarded offers; none (the default) declines every one, as the pacing report's players do.</summary>
    public RewardedHabit rewarded;
    /// <summary>Rewarded advertisements this player has closed, and how many of them it watched to the end.</summary>
    public int adsSeen, adsWatchedThrough;

    /// <summary>Where a forge tap lands: on the anvil, clear of every button.</summary>
    public static readonly Vector2 ForgePoint = new(470f, 900f);
    /// <summary>Where a fight tap lands (the fighter takes taps anywhere).</summary>
    public static readonly Vector2 FightPoint = new(540f, 900f);

    private const float SlicingGiveUp = 180f, RaceGiveUp = 120f, FightGiveUp = 240f, ResultsGiveUp = 30f;

    private float _now, _nextTap, _sceneStart;
    private Scene _scene;
    private bool _pressed;
    private Action<HeadlessGame> _afterPress;
    private int _shapesAtDuel;
    private bool _slicedSinceDuel;
    private bool _duelledOnce;
    private int _lastTier, _lastLevels;
    private float? _resultsSince;
    private bool _fightCounted;
    private bool _offerWeighed;
    private float? _adSince;
    private float _adWatch;

    public SimulatedPlayer(PlayerPolicy policy, float fps)
    {
        this.policy = policy ?? throw new ArgumentNullException(nameof(policy));
        figures = new PacingFigures { player = policy.name, fps = fps };
    }

    /// <summary>Seconds of the player's own (unscaled) time since it began.</summary>
    public float now => _now;

    /// <summary>Plays one frame: chooses this frame's input, steps the game, notes what changed.</summary>
    public void Step(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (_pressed)
        {
            game.Input.PointerUp();
            _pressed = false;
        }
        else if (!Advertisement(game))
        {
            var scene = game.ActiveScene;
            if (scene != _scene) Enter(game, scene);
            if (_now - _sceneStart >= lookSeconds && scene != null) Act(game, scene);
        }
        game.Step();
        _now += game.FrameTime;
        figures.seconds = _now;
        var after = _afterPress;
        _afterPress = null;
        if (after != null) after(game);
        Observe(game);
    }

    /// <summary>Lets <paramref name="seconds"/> pass without a new action, so that what is under way (a blow's impact) lands.</summary>
    public void Settle(HeadlessGame game, float seconds)
    {
        ArgumentNullException.ThrowIfNull(game);
        float end = _now + seconds;
        while (_now < end)
        {
            game.Input.PointerUp();
            _pressed = false;
            game.Step();
            _now += game.FrameTime;
            var after = _afterPress;
            _afterPress = null;
            if (after != null) after(game);
            Observe(game);
        }
    }

    // ------------------------------------------------------------------ scenes

    private void Enter(HeadlessGame game, Scene scene)
    {
        _scene = scene;
        _sceneStart = _now;
        _nextTap = _now + lookSeconds;
        _resultsSince = null;
        _fightCounted = false;
        _offerWeighed = false;
        game.Input.PointerUp();
        if (scene == null) return;
        Tell("enters " + scene.name);
        switch (scene.buildIndex)
        {
            case 0:
                var forge = AnimationController.instance;
                if (forge != null) forge.gameObject.AddComponent<ShapingTally>().figures = figures;
                _lastTier = Prefs.GetInt(StoreKeys.TopLevelText);
                _lastLevels = Levels();
                break;
            case 1:
                figures.slicingRuns++;
                _slicedSinceDuel = true;
                break;
            case 2:
                _shapesAtDuel = figures.shapingImpacts;
                _slicedSinceDuel = false;
                _duelledOnce = true;
                PacingFigures.Once(ref figures.firstDuel, _now);
                break;
        }
    }

    private void Act(HeadlessGame game, Scene scene)
    {
        float inScene = _now - _sceneStart;
        switch (scene.buildIndex)
        {
            case 0: Training(game); break;
            case 1:
                if (inScene > SlicingGiveUp) { Leave(game); return; }
                Swipe(game, inScene);
                break;
            case 2:
                if (inScene > RaceGiveUp) { Leave(game); return; }
                Swipe(game, inScene);
                break;
            case 4:
                if (inScene > FightGiveUp) { Leave(game); return; }
                Fight(game);
                break;
        }
    }

    private void Tell(string what)
    {
        if (onEvent != null) onEvent(_now, what);
    }

    private void Leave(HeadlessGame game)
    {
        Tell("is taken out of a scene it could not leave");
        figures.stuck++;
        game.Input.PointerUp();
        game.LoadScene(0);
        _sceneStart = _now + 1000f;   // acts again once the forge is there
    }

    // ------------------------------------------------------------------ rewarded advertisements

    /// <summary>
    /// While a rewarded advertisement covers the screen the player only watches it: for its chosen time, then
    /// the close cross. True while one is showing (the frame's action is taken).
    /// </summary>
    private bool Advertisement(HeadlessGame game)
    {
        var sdk = MediationSdk.instance;
        var card = sdk != null ? sdk.card : null;
        if (card == null || !card.isShowing)
        {
            _adSince = null;
            return false;
        }
        if (_adSince == null)
        {
            _adSince = _now;
            _adWatch = rewarded != null ? rewarded.watchSeconds() : 0f;
            if (rewarded != null && rewarded.clicks() && card.learnMoreButton != null && card.learnMoreButton.IsInteractable())
            {
                Press(game, card.learnMoreButton.gameObject);
                return true;
            }
        }
        if (_now - _adSince.Value < _adWatch || card.closeButton == null || !card.closeButton.IsInteractable()) return true;
        adsSeen++;
        if (card.rewardEarned) adsWatchedThrough++;
        Press(game, card.closeButton.gameObject);
        return true;
    }

    /// <summary>Weighs a rewarded offer once per visit to a scene; true when the player takes it.</summary>
    private bool TakesOffer(string kind)
    {
        if (rewarded == null || _offerWeighed) return false;
        _offerWeighed = true;
        return rewarded.takesOffer(kind);
    }

    // ------------------------------------------------------------------ the forge

    private void Training(HeadlessGame game)
    {
        if (_now < _nextTap) return;
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        var forge = AnimationController.instance;
        var stamina = StaminaController.instance;
        if (ui == null || gm == null || forge == null || stamina == null) return;

        // The once-an-install question before a forged blade is spent: this player meant to slice.
        var question = SliceQuestion(ui);
        if (question != null && question.activeInHierarchy)
        {
            var go = FindChild(question, "ContinueSlice");
            if (go != null) Press(game, go);
            return;
        }
        if (ui.duelloPanel != null && ui.duelloPanel.activeInHierarchy)
        {
            var go = ui.duelloPanel.transform.Find("GoDuello");
            if (go != null) Press(game, go.gameObject);
            return;
        }
        // A slice button that is ready is worth finishing the blade for: the duel waits until it is used.
        bool sliceReady = Ready(ui.sliceButton);
        if (sliceReady && forge.i == 0f)
        {
            Press(game, ui.sliceButton);
            return;
        }
        if (!sliceReady && Ready(ui.duelloButton) && (!_duelledOnce || _slicedSinceDuel || figures.shapingImpacts - _shapesAtDuel >= shapesBetweenDuels))
        {
            Press(game, ui.duelloButton);
            return;
        }
        var card = CheapestAffordable(ui, gm);
        if (card != null)
        {
            Press(game, card);
            return;
        }
        var free = FreeOffer(ui);
        if (free != null && TakesOffer("upgrade"))
        {
            Press(game, free);
            return;
        }

        float s = stamina.slider.value, c = stamina.StaminaDecreaseAmount;
        if (!policy.WouldTap(s, c)) return;          // the patient player waits for the bar
        bool refused = !(s > c || c < 0f);
        int money = Prefs.GetInt(StoreKeys.Money);
        PressAt(game, ForgePoint);
        figures.forgeTaps++;
        if (refused) figures.refusedTired++;
        _afterPress = _ =>
        {
            if (Prefs.GetInt(StoreKeys.Money) == money) return;
            figures.blows++;
        };
    }

    private static GameObject SliceQuestion(UIManager ui)
    {
        if (ui.sliceButton == null) return null;
        var column = ui.sliceButton.transform.parent;
        var gate = column != null ? column.GetComponent<SliceGate>() : null;
        return gate != null ? gate.question : null;
    }

    private static GameObject CheapestAffordable(UIManager ui, GameManager gm)
    {
        GameObject best = null;
        int bestPrice = int.MaxValue;
        void Consider(GameObject card, int price)
        {
            if (!Ready(card) || gm.money < price || price >= bestPrice) return;
            // A card showing the free (rewarded) state asks for an advertisement: this player pays or waits.
            if (OffersFree(card)) return;
            best = card;
            bestPrice = price;
        }
        Consider(ui.incomeButton, gm.incomeMoney);
        Consider(ui.strengthButton, gm.strengthMoney);
        Consider(ui.staminaButton, gm.staminaMoney);
        return best;
    }

    private static bool OffersFree(GameObject card) =>
        card.transform.childCount > ChildSlots.UpgradeRewardMarker && card.transform.GetChild(ChildSlots.UpgradeRewardMarker).gameObject.activeSelf;

    private static GameObject FreeOffer(UIManager ui)
    {
        foreach (var card in new[] { ui.strengthButton, ui.staminaButton, ui.incomeButton })
            if (Ready(card) && OffersFree(card)) return card;
        return null;
    }

    private static int Levels() =>
        Prefs.GetInt(StoreKeys.IncomeLevel) + Prefs.GetInt(StoreKeys.StrengthLevel) + Prefs.GetInt(StoreKeys.StaminaLevel);

    // ------------------------------------------------------------------ slicing and the race

    private static void Swipe(HeadlessGame game, float inScene) =>
        BenchScript.Swipes(game.World.input, (int)(inScene * Cadence.ReferenceRate));

    // ------------------------------------------------------------------ the fight

    private void Fight(HeadlessGame game)
    {
        var results = DuelUIManager.instance;
        var player = PlayerController.instance;
        if (results == null || player == null) return;
        bool won = results.Winpanel != null && results.Winpanel.activeInHierarchy;
        bool lost = results.Failpanel != null && results.Failpanel.activeInHierarchy;
        if (won || lost)
        {
            if (!_fightCounted)
            {
                _fightCounted = true;
                figures.FightOver(won);
                if (won) PacingFigures.Once(ref figures.firstFightWon, _now);
            }
            _resultsSince ??= _now;
            float waited = _now - _resultsSince.Value;
            if (waited > ResultsGiveUp) { Leave(game); return; }
            if (waited < 1.5f || _now < _nextTap) return;
            var claim = won ? FindChild(results.Winpanel, "ClaimButton") : null;
            if (Ready(claim) && TakesOffer("fight"))
            {
                Press(game, claim);
                _nextTap = _now + 1f;
                return;
            }
            var leave = won ? results.gobackButton : FindChild(results.Failpanel, "ContinueButton");
            if (Ready(leave)) Press(game, leave);
            _nextTap = _now + 1f;
            return;
        }
        if (player.gameFinished || _now < _nextTap) return;
        if (policy.readsScreen)
        {
            // What the screen says: the bar lit for a strike, no "TOO TIRED!" over the fighter.
            var coach = results.Gamepanel != null ? results.Gamepanel.GetComponent<FightCoach>() : null;
            if (coach == null || !coach.strikeReady || (coach.tiredLabel != null && coach.tiredLabel.activeInHierarchy)) return;
            PressAt(game, FightPoint);
            return;
        }
        var bars = DuelStaminaController.instance;
        if (bars != null && bars.slider != null && !policy.WouldTap(bars.slider.value, bars.StaminaDecreaseAmount)) return;
        PressAt(game, FightPoint);
    }

    private static GameObject FindChild(GameObject root, string name)
    {
        if (root == null) return null;
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    // ------------------------------------------------------------------ input

    private static bool Ready(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        var b = go.GetComponent<Button>();
        return b != null && b.IsInteractable();
    }

    private void Press(HeadlessGame game, GameObject go) => PressAt(game, HeadlessRunner.ScreenCentreOf(go));

    private void PressAt(HeadlessGame game, Vector2 p)
    {
        game.Input.PointerDown(p.X, p.Y);
        _pressed = true;
        _nextTap = _now + policy.interval;
    }

    // ------------------------------------------------------------------ what changed

    private void Observe(HeadlessGame game)
    {
        var scene = game.ActiveScene;
        if (scene == null || scene.buildIndex != 0 || scene != _scene) return;
        int tier = Prefs.GetInt(StoreKeys.TopLevelText);
        if (tier > _lastTier)
        {
            figures.tierUps += tier - _lastTier;
            Tell($"reaches sword tier {tier + 1}");
            PacingFigures.Once(ref figures.firstTierUp, _now);
        }
        _lastTier = tier;
        int levels = Levels();
        if (levels > _lastLevels)
        {
            figures.upgrades += levels - _lastLevels;
            PacingFigures.Once(ref figures.firstUpgrade, _now);
        }
        _lastLevels = levels;
        var ui = UIManager.instance;
        if (ui != null && Ready(ui.sliceButton)) PacingFigures.Once(ref figures.firstSliceIt, _now);
    }

    /// <summary>Hears the hit clips' shaping events beside the forge, which receives the same calls.</summary>
    public sealed class ShapingTally : Component
    {
        public PacingFigures figures;
        public void SwordBlendShape()
        {
            if (figures != null) figures.shapingImpacts++;
        }
    }
}
