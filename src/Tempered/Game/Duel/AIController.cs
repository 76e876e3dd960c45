using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The computer opponent of the sword fight: once the player's first tap starts its loop it strikes every
/// 0.5 to 3 s while it has stamina, regenerates between strikes, and turns a strike that would empty the
/// player's bar into its finishing move; 1.3 s later the player falls.
/// </summary>
public sealed class AIController : Component, IOpponentAward
{
    public static AIController instance;

    public ClipPlayer anim;
    public Slider slider;
    public float StaminaDecreaseAmount;
    public bool startRegen;
    public float regenTimer;
    public float timer;
    public bool comboHit;
    public List<string> animNames = new();
    public AudioSource sound, diesound;
    public List<AudioClip> hitClips = new();
    public GameObject hitParticle, hitParticle2;
    public bool second;
    public float getHitIndex;
    public int moneyAwardMin, moneyAwardMax;

    /// <summary>The last entries of <see cref="animNames"/> are never drawn.</summary>
    public const int UnusedTail = 3;
    /// <summary>A strike's window; the next strike waits until it has closed.</summary>
    public const float ComboWindow = 0.5f;
    /// <summary>Hit count of the first level.</summary>
    public const float FirstLevelHits = 4f;
    /// <summary>Extra hits of a boss, on every fifth level.</summary>
    public const float BossExtraHits = 5f;

    private bool _enabledOnce;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        SetUpHitCount();
    }

    /// <summary>The hit count for the stored level: 4 on level 1, five more on every fifth level.</summary>
    public void SetUpHitCount()
    {
        Time.timeScale = 1f;
        getHitIndex = FightStakes.HitCount(Prefs.GetInt(StoreKeys.LevelCounter), getHitIndex);
    }

    private static PlayerController Player => PlayerController.instance;
    private static DuelStaminaController Bars => DuelStaminaController.instance;

    /// <summary>The share of the player's bar one strike takes: 1/g against a weaker player, else 1/(1.1 g).</summary>
    public float BlowSize() => FightStakes.RivalBlow(getHitIndex, Prefs.GetInt(StoreKeys.IsBotStronger));

    protected override void Update()
    {
        var player = Player;
        float dt = Time.deltaTime;

        // The scene test stands for the opponent's idle outside the fight; in the fight the second
        // condition is the one that holds.
        if (FighterClips.IsBusy(anim)) anim.Stop(FighterClips.Idle);
        else if (SceneManager.GetActiveScene() != null && SceneManager.GetActiveScene().name == Tempered.Scenes.BuildList.FruitSlicing
                 || player != null && !player.gameFinished)
            FighterClips.QueueIdle(anim);

        if (comboHit)
        {
            timer += dt;
            if (timer >= ComboWindow)
            {
                timer = 0f;
                startRegen = true;
                comboHit = false;
            }
        }

        if (startRegen)
        {
            regenTimer += dt;
            if (regenTimer >= 0.5f) StartRoutine(Regen());
        }
    }

    /// <summary>One pass of the attack loop; each pass starts the next until the fight is decided.</summary>
    public IEnumerator<Wait> StartHitting()
    {
        yield return Wait.Seconds(Rng.Range(0.5f, 1f));
        Attempt();
        yield return Wait.Seconds(Rng.Range(0f, 2f));
        var player = Player;
        if (player != null && !player.gameFinished) StartRoutine(StartHitting());
    }

    private void Attempt()
    {
        var player = Player;
        var bars = Bars;
        if (player == null || bars == null || slider == null) return;
        if (!(slider.value > StaminaDecreaseAmount || StaminaDecreaseAmount < 0f)) return;
        if (FighterClips.IsStriking(player.anim)) return;

        if (anim != null && !anim.IsPlaying(FighterClips.FinishMove)) anim.Stop();
        if (!(timer == 0f && !player.gameFinished)) return;

        var health = bars.healtSlider;
        if (health != null && FighterClips.Empties(health.value, BlowSize()))
        {
            player.gameFinished = true;
            comboHit = true;
            if (anim != null) anim.Play(FighterClips.FinishMove);
            player.aiWin = true;
            CallByName(nameof(delayKillAI), PlayerController.FinishDelay);
            return;
        }
        comboHit = true;
        if (anim != null)
        {
            var clip = FighterClips.Draw(animNames, UnusedTail);
            if (clip != null) anim.CrossFadeQueued(clip, 0.1f);
        }
        slider.value -= StaminaDecreaseAmount;
        second = true;
    }

    /// <summary>The strike clips' impact: the blow lands on the player.</summary>
    public void hit1()
    {
        var player = Player;
        if (!second) return;
        if (player != null && player.anim != null && player.anim.IsPlaying(FighterClips.FinishMove)) return;
        FighterClips.PlayRandom(sound, hitClips);
        FighterClips.PlayEffect(hitParticle);
        FighterClips.PlayEffect(hitParticle2);
        FighterClips.ImpactShake();
        if (Bars != null && Bars.healtSlider != null) Bars.healtSlider.value -= BlowSize();
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Vibrate(10);
    }

    /// <summary>The strike clips' flinch: the player's fighter reels, unless the opponent is nearly beaten.</summary>
    public void HitEnemyAnim()
    {
        var player = Player;
        if (player == null || player.anim == null || player.anim.IsPlaying(FighterClips.FinishMove)) return;
        if (Bars == null || Bars.AIHealthSlider == null || !(Bars.AIHealthSlider.value > 0.25f)) return;
        player.anim.CrossFadeQueued(FighterClips.DamageHit, 0.1f, QueueMode.PlayNow);
    }

    /// <summary>The player falls, 1.3 s after the opponent's finishing blow.</summary>
    public void delayKillAI()
    {
        var results = DuelUIManager.instance;
        if (results != null) StartRoutine(results.Fail());
        var player = Player;
        if (player != null && player.anim != null) player.anim.CrossFadeQueued(FighterClips.Defeat, 0f, QueueMode.PlayNow);
        FighterClips.PlayRandom(sound, hitClips);
        if (diesound != null) diesound.Play();
        FighterClips.DefeatBurst(hitParticle, hitParticle2);
        if (Bars != null && Bars.healtSlider != null) Bars.healtSlider.value -= 1f / getHitIndex;
        Time.timeScale = 0.4f;
    }

    /// <summary>The opponent's stamina regeneration; its next strike ends it at the next step.</summary>
    public IEnumerator<Wait> Regen()
    {
        startRegen = false;
        regenTimer = 0f;
        return StaminaRefill.Run(slider, () => comboHit);
    }

    int IOpponentAward.moneyAwardMin => moneyAwardMin;
    int IOpponentAward.moneyAwardMax => moneyAwardMax;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
