using Tempered.Services;
using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The fruit race: a 3 s intro, the player's 20 s turn, a 3 s hand-over in which the cameras swap, the
/// opponent's turn (its 20 s clock runs double speed, so 10 s), 5 s of result, then the sword fight. The
/// winner is drawn by chance from the odds the duel panel stored; the fruit cut only dresses the scores.
/// </summary>
public sealed class DuelloManager : Component
{
    public static DuelloManager instance;

    public Camera playerCam;
    public Text timer;
    /// <summary>Seconds left in the running count-down; its scene value is the intro's.</summary>
    public float startTimer;
    /// <summary>The player's turn is running: the player's blade cuts and the player's spawner throws.</summary>
    public bool playerCanCut;
    /// <summary>The opponent's turn is running.</summary>
    public bool botcanCut;
    public bool MatchFinished;
    public int playerCountIndex;
    public int botCountIndex;
    public Text playerCounter, botCounter;
    public Text playerCounterEndScore, botCounterEndScore;
    public GameObject bladePlayer;
    public GameObject player, playerWin, playerLose;
    public bool win, lose;
    /// <summary>The stings of a won and a lost race.</summary>
    public AudioClip wonSting, lostSting;
    public Image youWinImage, youLostImage, versusImage, timerImage;
    public GameObject goBackButton;
    public Text yourturnTexts;
    public Image clockImage;
    /// <summary>The clock may hurry (player's turn only).</summary>
    public bool clockAnim;
    public Animator clockAnimator;
    public Text youText, playerText;
    public int startTimer2;
    public int timeSpeedMultiplier = 1;
    public Text ThreeSecsRemainText;
    public GameObject playerPlane;
    public Text playerStr, playerStam;

    public const string OpponentSceneName = Tempered.Scenes.BuildList.Level3;
    public const string FightSceneName = Tempered.Scenes.BuildList.Level1;

    // The race's texts, by their catalogue keys; the scores are formats with a {score} slot.
    public const string YourTurn = "race.yourTurn";
    public const string OpponentsTurn = "race.opponentsTurn";
    public const string Go = "race.go";
    public const string YourScore = "race.yourScore";
    public const string OpponentsScore = "race.opponentsScore";
    public const string ScoreSlot = "score";
    /// <summary>The clock animator's bool: the player's turn has under five seconds left.</summary>
    public const string UnderFive = "underFive";

    public const float IntroSeconds = 3f, PlayerTurnSeconds = 20f, HandOverSeconds = 1.5f, SwapSeconds = 1.5f;
    public const float OpponentTurnSeconds = 10f, ResultSeconds = 5f;
    /// <summary>What the count-downs start from: the turn clocks and the hand-over's "3, 2, 1, GO".</summary>
    public const float TurnClock = 20f, HandOverClock = 3f;

    /// <summary>The odds of a win for each stored expected outcome that is drawn by a threshold.</summary>
    public const float EvenOdds = 0.7f, FavouredOdds = 0.9f;
    /// <summary>The opponent's shown score lies this far from the player's, both ends included.</summary>
    public const int MarginMin = 5, MarginMax = 9;
    /// <summary>"aicolor" runs through the colour sets 0..9 and wraps.</summary>
    public const int LastAiColor = 9;

    /// <summary>Viewport slides move by this much per step, one step every <see cref="SlideStepSeconds"/>.</summary>
    public const float SlideStep = 0.01f, SlideStepSeconds = 0.005f;
    /// <summary>Where the small corner view sits (its lower-left corner, in screen fractions).</summary>
    public const float InsetCorner = 0.7f;

    private readonly CachedNumberText _playerCount = new(YourScore, ScoreSlot), _botCount = new(OpponentsScore, ScoreSlot);
    private readonly CachedNumberText _turnClock = new(), _bigCount = new();
    private bool _begun;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        StartRoutine(MatchManaging());
        SceneManager.LoadScene(OpponentSceneName, LoadSceneMode.Additive);
        if (Prefs.GetInt(StoreKeys.CangoDuello) == 0) Prefs.SetInt(StoreKeys.CangoDuello, 1);
        Prefs.DeleteKey(StoreKeys.DuelloSceneFillImage);
    }

    private static void Show(Component c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    private static void Show(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>The camera of the opponent's half, once that half has loaded.</summary>
    private static Camera OpponentCam => CamInstance.instance != null ? CamInstance.instance.GetComponent<Camera>() : null;

    private static void ShowOpponentChild(int index, bool on)
    {
        var ci = CamInstance.instance;
        if (ci == null || index >= ci.transform.childCount) return;
        ci.transform.GetChild(index).gameObject.SetActive(on);
    }

    public IEnumerator<Wait> MatchManaging()
    {
        // Intro.
        Show(botCounter, false);
        Show(playerCounter, false);
        LocalizedText.Show(yourturnTexts, YourTurn);
        Show(timerImage, true);
        yield return Wait.Seconds(IntroSeconds);

        // The player's turn.
        clockAnim = true;
        Show(playerCounter, true);
        Show(yourturnTexts, false);
        Show(timerImage, false);
        Show(player, false);
        Show(playerText, true);
        startTimer = TurnClock;
        playerCanCut = true;
        yield return Wait.Seconds(PlayerTurnSeconds);

        // Hand-over.
        Show(playerText, false);
        Show(youText, false);
        playerCanCut = false;
        Show(timerImage, true);
        clockAnim = false;
        if (clockImage != null) clockImage.color = Color.white;
        startTimer = HandOverClock;
        LocalizedText.Show(yourturnTexts, OpponentsTurn);
        Show(yourturnTexts, true);
        yield return Wait.Seconds(HandOverSeconds);

        // Camera swap: the opponent's view grows to the full screen, the player's shrinks to the corner.
        StartRoutine(GoBig());
        StartRoutine(GoBig2());
        Show(bladePlayer, false);
        ShowOpponentChild(ChildSlots.OpponentReady, false);
        ShowOpponentChild(ChildSlots.OpponentBackdrop, false);
        Show(playerPlane, true);
        yield return Wait.Seconds(SwapSeconds);

        // The opponent's turn.
        Show(player, true);
        Show(playerText, false);
        Show(youText, true);
        Show(playerCounter, false);
        Show(yourturnTexts, false);
        Show(timerImage, false);
        botcanCut = true;
        startTimer = TurnClock;
        yield return Wait.Seconds(OpponentTurnSeconds);

        ShowResult();
        yield return Wait.Seconds(ResultSeconds);

        Goback();
    }

    /// <summary>Draws the winner from the stored odds and shows the split result.</summary>
    private void ShowResult()
    {
        Show(playerText, false);
        Show(youText, false);
        Decide(Prefs.GetInt(StoreKeys.Results));
        if (win || lose) SoundCues.Play(win ? wonSting : lostSting);

        botcanCut = false;
        MatchFinished = true;
        Show(goBackButton, false);
        Show(bladePlayer, false);
        if (BladeAuto.instance != null) BladeAuto.instance.gameObject.SetActive(false);

        StartRoutine(GoSmall());
        StartRoutine(GoSmall2());
        StartRoutine(GoSmall3());

        if (playerStr != null) playerStr.text = Prefs.GetInt(StoreKeys.StrengthLevel).ToString();
        if (playerStam != null) playerStam.text = Prefs.GetInt(StoreKeys.StaminaLevel).ToString();

        if (lose)
        {
            ShowOpponentChild(ChildSlots.OpponentWins, true);
            Show(player, false);
            Show(playerLose, true);
        }
        else if (win)
        {
            ShowOpponentChild(ChildSlots.OpponentLoses, true);
            Show(player, false);
            Show(playerWin, true);
            Prefs.SetInt(StoreKeys.DuelWins, Prefs.GetInt(StoreKeys.DuelWins) + 1);
        }

        Show(playerCounter, false);
        Show(botCounter, false);
        if (playerCounterEndScore != null) playerCounterEndScore.text = I18nManager.Tr(YourScore, ScoreSlot, I18nManager.Number(playerCountIndex));
        if ((win || lose) && botCounterEndScore != null)
        {
            int shown = ShownOpponentScore(playerCountIndex, win, Rng.RangeInclusive(MarginMin, MarginMax));
            botCounterEndScore.text = I18nManager.Tr(OpponentsScore, ScoreSlot, I18nManager.Number(shown));
        }
        Show(playerCounterEndScore, true);
        Show(botCounterEndScore, true);
        Show(versusImage, true);
        if (win) Show(youWinImage, true);
        if (lose) Show(youLostImage, true);
    }

    /// <summary>
    /// Sets <see cref="win"/> or <see cref="lose"/> from the expected outcome: 1 wins at 70 %, 2 at 90 %, 0
    /// at even odds; any other value leaves the race undecided (both false).
    /// </summary>
    public void Decide(int results)
    {
        win = lose = false;
        switch (results)
        {
            case 1: win = EvenOdds >= Rng.Range(0f, 1f); lose = !win; break;
            case 2: win = FavouredOdds >= Rng.Range(0f, 1f); lose = !win; break;
            case 0: win = Rng.RangeInclusive(0, 1) == 1; lose = !win; break;
        }
    }

    /// <summary>
    /// The opponent's score as the result shows it: above the player's by the margin after a loss, below it
    /// after a win. A fruit count cannot be negative, so a win with few fruit cut shows 0.
    /// </summary>
    public static int ShownOpponentScore(int playerScore, bool won, int margin) =>
        won ? Math.Max(0, playerScore - margin) : playerScore + margin;

    /// <summary>Renews the opponent when due, then loads the sword fight.</summary>
    public void Goback()
    {
        int stronger = Prefs.GetInt(StoreKeys.IsBotStronger);
        if (stronger == 0 || (stronger == 1 && win))
        {
            Prefs.SetInt(StoreKeys.IsBotStronger, 1);
            Prefs.DeleteKey(StoreKeys.StrBot);
            int color = Prefs.GetInt(StoreKeys.Aicolor);
            Prefs.SetInt(StoreKeys.Aicolor, color == LastAiColor ? 0 : color + 1);
        }
        SceneManager.LoadScene(FightSceneName);
    }

    protected override void Update()
    {
        _playerCount.Show(playerCounter, playerCountIndex);
        _botCount.Show(botCounter, botCountIndex);

        if (MatchFinished)
        {
            startTimer = 0f;
            Show(timer, false);
        }
        else
        {
            startTimer -= Time.deltaTime * timeSpeedMultiplier;
            startTimer2 = (int)MathF.Round(startTimer, MidpointRounding.ToEven);
            if (!playerCanCut && !botcanCut)
            {
                Show(ThreeSecsRemainText, true);
                if (startTimer <= 0.5f) SetText(ThreeSecsRemainText, I18nManager.Tr(Go), _bigCount);
                else _bigCount.Show(ThreeSecsRemainText, startTimer2);
                SetText(timer, "", _turnClock);
            }
            else
            {
                Show(ThreeSecsRemainText, false);
                _turnClock.Show(timer, startTimer2);
            }
        }

        if (DebugKeys.GetKeyDown(Key.Q)) { StartRoutine(GoBig()); StartRoutine(GoBig2()); }
        if (DebugKeys.GetKeyDown(Key.E)) { StartRoutine(GoSmall()); StartRoutine(GoSmall2()); }

        if (clockAnimator != null) clockAnimator.SetBool(UnderFive, startTimer < 5f && clockAnim);
        timeSpeedMultiplier = botcanCut ? 2 : 1;
    }

    /// <summary>Writes a fixed text, and forgets the cached number so the next number is written again.</summary>
    private static void SetText(Text t, string s, CachedNumberText cache)
    {
        if (t == null || t.text == s) return;
        t.text = s;
        cache.Forget();
    }

    // ---- Camera transitions -------------------------------------------------------------------------

    private enum Slides : byte { Both, X, Y }

    /// <summary>The player's view shrinks to the corner inset at the top right.</summary>
    public IEnumerator<Wait> GoBig() => Slide(playerCam, 0f, InsetCorner, Slides.Both);
    /// <summary>The opponent's view grows from the corner to the full screen.</summary>
    public IEnumerator<Wait> GoBig2() => Slide(null, InsetCorner, 0f, Slides.Both);
    /// <summary>The opponent's view slides to the right half.</summary>
    public IEnumerator<Wait> GoSmall() => Slide(null, 0f, 0.5f, Slides.X, fixedY: 0f);
    /// <summary>With <see cref="GoSmall3"/>: the player's view moves from the inset to the left half.</summary>
    public IEnumerator<Wait> GoSmall2() => Slide(playerCam, InsetCorner, -0.5f, Slides.X);
    public IEnumerator<Wait> GoSmall3() => Slide(playerCam, InsetCorner, 0f, Slides.Y);

    /// <summary>
    /// One viewport slide: wait a frame, settle which view draws on top, then move the rectangle step by
    /// step. The camera is looked up after the first frame, so a slide asked for as the opponent's half is
    /// still loading finds its camera. <paramref name="cam"/> null means the opponent's view.
    /// </summary>
    private IEnumerator<Wait> Slide(Camera cam, float from, float to, Slides axes, float? fixedY = null)
    {
        yield return Wait.NextFrame;
        SetDrawOrder();
        bool opponent = cam == null;
        int steps = (int)MathF.Round(MathF.Abs(to - from) / SlideStep);
        float dir = MathF.Sign(to - from);
        for (int k = 1; k <= steps; k++)
        {
            var c = opponent ? OpponentCam : cam;
            if (c == null) yield break;
            float a = from + dir * k * SlideStep;
            var r = c.rect;
            c.rect = axes switch
            {
                Slides.Both => new Rect(a, a, 1f, 1f),
                Slides.X => new Rect(a, fixedY ?? r.y, 1f, 1f),
                _ => new Rect(r.x, a, 1f, 1f),
            };
            yield return Wait.Seconds(SlideStepSeconds);
        }
    }

    /// <summary>
    /// Draw order once the cameras start moving: the player's view draws above the opponent's, so the
    /// player's corner inset stays visible over the opponent's full view, and while the result splits the
    /// screen the player's half slides in over the opponent's. (Before the first transition the scene has the
    /// opponent's corner inset above the player's full view.)
    /// </summary>
    private void SetDrawOrder()
    {
        var opp = OpponentCam;
        if (opp != null) opp.depth = OpponentDepthMoving;
        if (playerCam != null) playerCam.depth = PlayerDepthMoving;
    }

    public const float PlayerDepthMoving = 1f, OpponentDepthMoving = 0f;

    /// <summary>
    /// A clock pulse: while <see cref="clockAnim"/> holds, the clock swells to 1.1 and back in 0.2 s, and
    /// starts again 0.2 s later.
    /// </summary>
    public IEnumerator<Wait> TimerAnim()
    {
        if (!clockAnim || clockImage == null) yield break;
        var t = clockImage.transform;
        t.ScaleTo(1.1f, 0.1f).SetEase(Ease.InOutBounce).OnComplete(() => t.ScaleTo(1f, 0.1f));
        yield return Wait.Seconds(0.2f);
        StartRoutine(TimerAnim());
    }
}
