using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// The player's fighter. The first tap starts the fight and the opponent's attack loop; every later accepted
/// tap is an attack that costs stamina and plays a strike clip, whose impact takes a share off the opponent's
/// health. An attack that would empty the opponent's bar becomes the finishing move, and 1.3 s later the
/// opponent falls. Quick taps build a combo; running out of stamina tires the fighter for 2 s.
/// </summary>
public sealed class PlayerController : Component, IPlayerFighter
{
    public static PlayerController instance;

    public ClipPlayer anim;
    public List<string> animList = new();
    public int comboCount;
    public bool hitcombo;
    public float timer;
    public float combotimer;
    public bool comboHit;
    public bool tired;
    public bool DuelStarted;
    public bool playerWin;
    public bool aiWin;
    public bool gameFinished;
    public AudioSource sound;
    public AudioSource diesound;
    public List<AudioClip> hitClips = new();
    public GameObject hitParticle, hitParticle2;
    public bool first;
    public bool second;
    public float hittimer;
    public bool hitdelay;
    public bool canthit;
    /// <summary>Taps made while tired, each of which started one more attack loop of the opponent (the screen answers each).</summary>
    public int extraLoops;

    /// <summary>Taps are refused for this long after an accepted tap.</summary>
    public const float HitDelay = 0.49f;
    /// <summary>An attack's combo window; a tap inside it is a combo attack.</summary>
    public const float ComboWindow = 0.5f;
    /// <summary>The combo counter lapses this long after the last accepted tap.</summary>
    public const float ComboLapse = 1f;
    /// <summary>From the finishing blow to the opponent's fall.</summary>
    public const float FinishDelay = 1.3f;
    public const float TiredSeconds = 2f;
    /// <summary>The last entries of <see cref="animList"/> are never drawn.</summary>
    public const int UnusedTail = 4;

    // The combo display's triggers.
    public const string OpeningTrigger = "0to1";
    public const string ComboTrigger = "1to1.1";
    public const string WindowClosedTrigger = "to0";

    private bool _enabledOnce;

    protected override void Awake()
    {
        instance = this;
        Haptics.Init();
    }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Application.targetFrameRate = 60;
    }

    private static AIController Opponent => AIController.instance;
    private static DuelStaminaController Bars => DuelStaminaController.instance;

    /// <summary>The share of the opponent's bar one blow takes: 1/(2g) against a stronger opponent, else 1/g.</summary>
    public float BlowSize()
    {
        float g = Opponent != null ? Opponent.getHitIndex : 1f;
        return FightStakes.PlayerBlow(g, Prefs.GetInt(StoreKeys.IsBotStronger));
    }

    protected override void Update()
    {
        var ai = Opponent;
        var bars = Bars;
        float dt = Time.deltaTime;

        if (ai != null && ai.anim != null && ai.anim.IsPlaying(FighterClips.FinishMove)) canthit = true;

        if (FighterClips.IsBusy(anim)) anim.Stop(FighterClips.Idle);
        else if (!gameFinished) FighterClips.QueueIdle(anim);

        if (hitdelay)
        {
            hittimer += dt;
            // The delay never outlasts the combo window: it ends on the window's last frame at the latest,
            // so a tap after the delay can still be a combo attack at any frame rate.
            bool windowClosesThisFrame = comboHit && timer + dt >= ComboWindow;
            if (hittimer > HitDelay || windowClosesThisFrame)
            {
                hitdelay = false;
                hittimer = 0f;
            }
        }

        if (hitcombo)
        {
            combotimer += dt;
            if (combotimer > ComboLapse)
            {
                combotimer = 0f;
                hitcombo = false;
                comboCount = 0;
            }
        }

        if (canthit || (anim != null && anim.IsPlaying(FighterClips.SwordTired))) return;

        if (Input.GetMouseButtonDown(0)) Tap(ai, bars);

        if (comboHit)
        {
            timer += dt;
            if (timer >= ComboWindow)
            {
                comboHit = false;
                FireComboTrigger(WindowClosedTrigger);
                if (bars != null) bars.startRegen = true;
                timer = 0f;
            }
        }

        if (bars != null && bars.startRegen)
        {
            bars.regenTimer += dt;
            if (bars.regenTimer >= 0.5f) StartRoutine(DuelStaminaController.Regen());
        }
    }

    private void Tap(AIController ai, DuelStaminaController bars)
    {
        if (bars == null || bars.slider == null) return;
        float cost = bars.StaminaDecreaseAmount;
        if (!(bars.slider.value > cost || cost < 0f)) return;
        if (gameFinished || hitdelay) return;
        if (ai != null && FighterClips.IsStriking(ai.anim)) return;

        hitdelay = true;
        combotimer = 0f;
        hitcombo = true;
        comboCount += 1;

        if (!DuelStarted || tired)
        {
            // A tap while tired strikes nothing and sets one more attack loop of the opponent going.
            if (DuelStarted) extraLoops++;
            DuelStarted = true;
            if (ai != null) StartRoutine(ai.StartHitting());
            return;
        }

        if (anim != null) anim.Stop();
        bool combo = timer > 0f && timer < ComboWindow;
        bool opening = timer == 0f;
        if ((combo || opening) && !gameFinished)
        {
            Strike(combo, bars);
            FireComboTrigger(combo ? ComboTrigger : OpeningTrigger);
        }

        if (bars.slider.value < cost)
        {
            tired = true;
            if (anim != null)
            {
                anim.Stop();
                anim.CrossFadeQueued(FighterClips.SwordTired, 0.1f, QueueMode.PlayNow);
            }
            CallByName(nameof(Tired), TiredSeconds);
        }
    }

    private void Strike(bool combo, DuelStaminaController bars)
    {
        var health = bars.AIHealthSlider;
        float d = BlowSize();
        if (health != null && FighterClips.Empties(health.value, d))
        {
            health.value -= d;
            comboHit = true;
            if (anim != null) anim.CrossFadeQueued(FighterClips.FinishMove, 0.1f, QueueMode.PlayNow);
            playerWin = true;
            gameFinished = true;
            CallByName(nameof(delayKillAI), FinishDelay);
            if (combo) timer = 0.01f;
            return;
        }
        comboHit = true;
        if (anim != null)
        {
            anim.Stop();
            var clip = FighterClips.Draw(animList, UnusedTail);
            if (clip != null) anim.CrossFadeQueued(clip, 0.1f);
        }
        bars.slider.value -= bars.StaminaDecreaseAmount;
        first = combo;
        second = !combo;
    }

    /// <summary>The attack clips' impact: the blow lands on the opponent.</summary>
    public void hit1()
    {
        if (!(first || second) || canthit) return;
        var ai = Opponent;
        if (ai != null && ai.anim != null && ai.anim.IsPlaying(FighterClips.FinishMove)) return;
        if (first) timer = 0.01f;
        FighterClips.PlayRandom(sound, hitClips);
        FighterClips.PlayEffect(hitParticle);
        FighterClips.PlayEffect(hitParticle2);
        FighterClips.ImpactShake();
        if (Bars != null && Bars.AIHealthSlider != null) Bars.AIHealthSlider.value -= BlowSize();
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Vibrate(10);
    }

    /// <summary>The attack clips' flinch: the opponent reels, unless the player is nearly beaten.</summary>
    public void HitAiAnim()
    {
        var ai = Opponent;
        if (ai == null || ai.anim == null || canthit) return;
        if (ai.anim.IsPlaying(FighterClips.FinishMove)) return;
        if (Bars == null || Bars.healtSlider == null || !(Bars.healtSlider.value > 0.25f)) return;
        ai.anim.CrossFadeQueued(FighterClips.DamageHit, 0f, QueueMode.PlayNow);
    }

    /// <summary>The opponent falls, 1.3 s after the player's finishing blow.</summary>
    public void delayKillAI()
    {
        if (AppReview.instance != null) AppReview.instance.CallReview();
        var results = DuelUIManager.instance;
        if (results != null) StartRoutine(results.Win());
        var ai = Opponent;
        if (ai != null && ai.anim != null) ai.anim.CrossFadeQueued(FighterClips.Defeat, 0.1f, QueueMode.PlayNow);
        FighterClips.PlayRandom(sound, hitClips);
        if (diesound != null) diesound.Play();
        FighterClips.DefeatBurst(hitParticle, hitParticle2);
        if (Bars != null && Bars.AIHealthSlider != null) Bars.AIHealthSlider.value -= BlowSize();
        Time.timeScale = 0.4f;
    }

    public void Tired() => tired = false;

    /// <summary>Fires one of the combo display's animator triggers.</summary>
    private static void FireComboTrigger(string trigger)
    {
        var results = DuelUIManager.instance;
        if (results != null && results.comboAnim != null) results.comboAnim.SetTrigger(trigger);
    }

    // What the fight's screen reads.
    bool IPlayerFighter.DuelStarted => DuelStarted;
    int IPlayerFighter.comboCount => comboCount;
    bool IPlayerFighter.hitcombo => hitcombo;
    bool IPlayerFighter.playerWin => playerWin;
    bool IPlayerFighter.aiWin => aiWin;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
