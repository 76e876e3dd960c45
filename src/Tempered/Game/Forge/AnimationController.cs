using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The forge: taps become hammer blows (combo cycle, stamina, income, progress), and the impact frame of
/// each blow shapes the blade — thinning it, swapping its parts band by band, filling the slicing and duel
/// gauges and, six blows after the blade is finished, bringing the next sword tier.
/// </summary>
public sealed class AnimationController : Component
{
    public static AnimationController instance;

    public AudioSource hitSound;
    public List<AudioClip> forgeClips = new();
    public ClipPlayer anim;
    public float timer;
    public bool comboHit;
    public bool tired;
    /// <summary>Forge taps refused for want of stamina, and blows struck, since the scene began (the rhythm hint reads both).</summary>
    public int refusedTaps, struckBlows;
    public float i = 100f;
    public int hitIndex;
    public float hitBlendshapeval;
    public Animator hitMoneyAnim;
    public GameObject duelButton;
    public int x;

    /// <summary>Seconds a combo window stays open after a blow.</summary>
    public const float ComboWindow = 0.5f;
    /// <summary>The last sword tier ("TopLevelText"); its finished blade is final.</summary>
    public const int LastTier = 10;
    /// <summary>Gauge fill gained per shaping impact.</summary>
    public const float GaugeStep = 0.025f;

    protected override void Awake()
    {
        instance = this;
        Haptics.Init();
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var ui = UIManager.instance;
        if (Prefs.HasKey(StoreKeys.Blendshape))
        {
            i = Prefs.GetFloat(StoreKeys.Blendshape);
            CallByName(nameof(Delay), 0.1f);
        }
        if (Prefs.HasKey(StoreKeys.DuelloSceneFillImage) && ui != null)
        {
            ui.duelloSceneFillImage.fillAmount = Prefs.GetFloat(StoreKeys.DuelloSceneFillImage);
            var duel = ui.duelloButton.GetComponent<Button>();
            if (ui.duelloSceneFillImage.fillAmount != 1f)
            {
                duel.interactable = false;
                ui.duelloSceneFillImage.fillAmount = 0f;
            }
            else
            {
                duel.interactable = true;
                if (ui.duelloButtonAnimator != null) ui.duelloButtonAnimator.enabled = false;
            }
        }
        if (Prefs.GetInt(StoreKeys.CangoDuello) == 1 && ui != null) DuelButtonAlwaysOn(ui);
        if (Prefs.GetInt(StoreKeys.FirstTutorial) == 1 && ui != null && ui.firstTutorial != null) ui.firstTutorial.SetActive(false);
    }

    /// <summary>Restores the visible blade part from the stored stage.</summary>
    public void Delay()
    {
        if (!Prefs.HasKey(StoreKeys.BladeSap)) return;
        var restored = CurrentParts();
        if (restored != null) restored.RestoreStage(Prefs.GetInt(StoreKeys.BladeSap));
    }

    protected override void Update()
    {
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        var stamina = StaminaController.instance;
        if (ui == null || gm == null || stamina == null) return;

        if (ui.duelloSceneFillImage.fillAmount == 1f) ui.duelloButton.GetComponent<Button>().interactable = true;
        if (Prefs.GetInt(StoreKeys.CangoDuello) == 1) DuelButtonAlwaysOn(ui);

        if (Input.GetMouseButtonDown(0)) Tap(ui, gm, stamina);

        if (comboHit)
        {
            timer += Time.deltaTime;
            if (timer >= ComboWindow)
            {
                comboHit = false;
                stamina.startRegen = true;
                timer = 0f;
            }
        }

        if (stamina.startRegen)
        {
            stamina.regenTimer += Time.deltaTime;
            if (stamina.regenTimer >= 0.5f) StartRoutine(stamina.Regen());
        }

        if (DebugKeys.GetKeyDown(Key.Space)) StartRoutine(stamina.Regen());
        if (DebugKeys.GetKey(Key.Q))
        {
            gm.StrengthMoneyLevel();
            gm.StaminaMoneyLevel();
        }

        if (Prefs.HasKey(StoreKeys.Blendshape))
        {
            float stored = Prefs.GetFloat(StoreKeys.Blendshape);
            var current = CurrentParts();
            if (current != null) current.SetBladeWeight(stored);
            if (duelButton != null) duelButton.GetComponent<Button>().interactable = stored < 50f;
        }
    }

    private void Tap(UIManager ui, GameManager gm, StaminaController stamina)
    {
        float s = stamina.slider.value;
        float c = stamina.StaminaDecreaseAmount;
        if (!(s > c || c < 0f))
        {
            // Too tired for a blow: say so where the player looks for it, unless the tap was meant for a button.
            if (RefusedBlowCue.instance != null && !IsPointerOverUIbject())
            {
                RefusedBlowCue.instance.Play();
                refusedTaps++;
            }
            return;
        }

        if (Prefs.GetInt(StoreKeys.FirstTutorial) == 0)
        {
            Prefs.SetInt(StoreKeys.FirstTutorial, 1);
            if (ui.firstTutorial != null) ui.firstTutorial.SetActive(false);
        }
        if (IsPointerOverUIbject()) return;

        if (timer > 0f && timer < ComboWindow && anim != null && anim.IsPlaying())
        {
            ShakeCamera();
            comboHit = true;
            PlayNextHitClip();
            timer = 0.01f;
            Charge(gm, stamina, c);
            struckBlows++;
        }
        else if (timer == 0f)
        {
            ShakeCamera();
            comboHit = true;
            PlayNextHitClip();
            Charge(gm, stamina, c);
            struckBlows++;
        }

        if (stamina.slider.value < c)
        {
            tired = true;
            CallByName(nameof(Tired), 0.2f);
        }
        else if (tired)
        {
            CallByName(nameof(Tired), 0.2f);
        }
    }

    private static void Charge(GameManager gm, StaminaController stamina, float cost)
    {
        stamina.slider.value -= cost;
        gm.TopLevelSliderValIncrease();
        Wallet.Earn(gm.increaseMoney);
    }

    private static void ShakeCamera() => CameraShaker.ShakeForBlow();

    /// <summary>
    /// The combo cycle: a rough blade (weight above 80) alternates two blows; from 80 down there are three.
    /// With a rough blade at index 2 no clip plays (the blow still counts).
    /// </summary>
    private void PlayNextHitClip()
    {
        string clip = null;
        switch (hitIndex)
        {
            case 0: clip = "hit"; hitIndex = 1; break;
            case 1: clip = "hit2"; hitIndex = i > 80f ? 0 : 2; break;
            case 2:
                if (i > 80f) break;
                clip = "hit3"; hitIndex = 0; break;
        }
        if (clip != null && anim != null) anim.CrossFadeQueued(clip, 0.1f, QueueMode.PlayNow);
    }

    public void Tired()
    {
        tired = false;
        if (anim != null) anim.CrossFadeQueued("tired", 0.1f, QueueMode.PlayNow);
    }

    public void Sparkle1() => Sparkle(gm => (gm.SparkParticle1, gm.SmokeParticle1));
    public void Sparkle2() => Sparkle(gm => (gm.SparkParticle2, gm.SmokeParticle2));
    public void Sparkle3() => Sparkle(gm => (gm.SparkParticle3, gm.SmokeParticle3));

    private void Sparkle(Func<GameManager, (GameObject spark, GameObject smoke)> pick)
    {
        var gm = GameManager.instance;
        if (gm != null)
        {
            var swordAnim = gm.currentSword != null ? gm.currentSword.GetComponent<ClipPlayer>() : null;
            if (swordAnim != null && swordAnim.defaultClip != null) swordAnim.Play(swordAnim.defaultClip.name);
            var (spark, smoke) = pick(gm);
            Effects.Play(spark);
            Effects.Play(smoke);
        }
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Vibrate(10);
    }

    /// <summary>The shaping step, called once per blow at the clip's impact frame.</summary>
    public void SwordBlendShape()
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null || ui == null) return;
        float w = i;
        float strength = Prefs.GetFloat(StoreKeys.StrengthAmount);
        float step = hitBlendshapeval + strength;

        if (hitSound != null && forgeClips.Count > 0)
        {
            hitSound.clip = forgeClips[Rng.RangeInclusive(0, forgeClips.Count - 1)];
            hitSound.Play();
        }

        var slice = ui.sliceButton.GetComponent<Button>();
        if (w == 0f)
        {
            x += 1;
            if (Prefs.GetInt(StoreKeys.FullbladeSliceHand) == 0 && slice.interactable)
            {
                Prefs.SetInt(StoreKeys.FullbladeSliceHand, 1);
                if (ui.sliceHandTutorialWhenFullBlade != null) ui.sliceHandTutorialWhenFullBlade.SetActive(true);
            }
        }

        // The last tier's finished blade is final, and the slice gauge starts empty with every visit: without
        // this no impact would ever fill it again and the slice button would stay dead for good.
        if (w == 0f && Prefs.GetInt(StoreKeys.TopLevelText) == LastTier) FillSliceGauge(ui, slice);

        if (x == 6)
        {
            if (Prefs.GetInt(StoreKeys.TopLevelText) == LastTier) return;
            // The finished sword is still on the anvil here: the ceremony copies it before the swap hides it.
            if (TierUpMoment.instance != null) TierUpMoment.instance.Celebrate(gm.currentSword, Prefs.GetInt(StoreKeys.TopLevelText) + 1);
            Prefs.SetInt(StoreKeys.TopLevelText, Prefs.GetInt(StoreKeys.TopLevelText) + 1);
            gm.SwordChangeIngame();
            Prefs.SetFloat(StoreKeys.TopLevelSliderValue, 0f);
            Prefs.SetFloat(StoreKeys.Blendshape, 100f);
            i = 100f;
            Prefs.SetInt(StoreKeys.BladeSap, 0);
            var blank = CurrentParts();
            if (blank != null) blank.SetBladeWeight(100f);
            x = 0;
            hitIndex = 0;
            return;
        }

        if (!(w == 0f && Prefs.GetFloat(StoreKeys.Blendshape) == 0f))
        {
            if (hitMoneyAnim != null) hitMoneyAnim.SetTrigger("play");
            if (w >= step) Shape(w, step, gm, ui, slice);
            else
            {
                // What is left is less than one blow: this blow finishes the blade. (Waiting for a remainder
                // below strength + 1 would leave it stalled until more strength is bought.)
                Finish(gm);
            }
        }

        Tail(ui);
    }

    private void Shape(float w, float step, GameManager gm, UIManager ui, Button slice)
    {
        i = w - step;
        var parts = CurrentParts();
        if (parts != null) parts.SetBladeWeight(i);
        Prefs.SetFloat(StoreKeys.Blendshape, i);

        FillSliceGauge(ui, slice);

        var duelFill = ui.duelloSceneFillImage;
        if (Prefs.GetInt(StoreKeys.HandSliceTutorial) == 1)
        {
            duelFill.fillAmount = AddToGauge(duelFill.fillAmount);
            Prefs.SetFloat(StoreKeys.DuelloSceneFillImage, duelFill.fillAmount);
            if (Prefs.GetFloat(StoreKeys.DuelloSceneFillImage) == 1f)
            {
                var hintImage = ui.duelloHandTutorial != null ? ui.duelloHandTutorial.GetComponent<Image>() : null;
                if (hintImage != null) hintImage.enabled = true;
            }
        }

        var duel = ui.duelloButton.GetComponent<Button>();
        if (duelFill.fillAmount == 1f)
        {
            duel.interactable = true;
            if (Prefs.GetInt(StoreKeys.HandDuelloTutorial) == 0 && ui.duelloHandTutorial != null) ui.duelloHandTutorial.SetActive(true);
            DuelReadyCue(ui);
        }
        else duel.interactable = false;

        int band = Band(i);
        int stage = Prefs.GetInt(StoreKeys.BladeSap);
        if (band > 0)
        {
            if (stage == band - 1)
            {
                if (parts != null) parts.ShowOnly(stage);
                PlayParticle(gm.SmokePoofParticle);
            }
            Prefs.SetInt(StoreKeys.BladeSap, band);
        }
        else if (i == 0f)
        {
            if (ui.TopLevelSlider != null) ui.TopLevelSlider.value = 1f;
            if (parts != null) parts.ShowOnly(stage);
            PlayParticle(gm.SmokePoofParticle);
        }
    }

    /// <summary>A shaping impact's share of the slice gauge; a full gauge opens the slice button.</summary>
    private static void FillSliceGauge(UIManager ui, Button slice)
    {
        var sliceFill = ui.fruitSceneFillImage;
        sliceFill.fillAmount = AddToGauge(sliceFill.fillAmount);
        if (sliceFill.fillAmount == 1f)
        {
            slice.interactable = true;
            var sliceAnimator = ui.sliceButton.GetComponent<Animator>();
            if (sliceAnimator != null) sliceAnimator.enabled = true;
            if (ui.fruitButtonAnim != null) ui.fruitButtonAnim.SetBool("bladefull", true);
        }
        else slice.interactable = false;
    }

    private void Finish(GameManager gm)
    {
        i = 0f;
        var parts = CurrentParts();
        if (parts != null) parts.SetBladeWeight(0f);
        PlayParticle(gm.ShinyWallParticle);
        if (parts != null) parts.ShowOnly(Prefs.GetInt(StoreKeys.BladeSap));
        PlayParticle(gm.SmokePoofParticle);
    }

    private void Tail(UIManager ui)
    {
        if (i != 0f) return;
        bool full = ui.duelloSceneFillImage.fillAmount == 1f;
        ui.duelloButton.GetComponent<Button>().interactable = full;
        if (full) DuelReadyCue(ui);
    }

    /// <summary>
    /// One shaping impact's gauge gain. Forty additions of 0.025 in single precision stop at 0.9999996, one
    /// impact short of the full gauge the pace of a sword promises; a fill within rounding of 1 is 1.
    /// </summary>
    public static float AddToGauge(float fill)
    {
        float v = fill + GaugeStep;
        return v >= 1f - 1e-4f ? 1f : v;
    }

    /// <summary>
    /// The blade-part band a weight falls in (1..12), or 0 for none: band k covers [93 − 7k, 100 − 7k),
    /// except that band 5 leaves out its lower bound 58.
    /// </summary>
    public static int Band(float w)
    {
        for (int k = 1; k <= 12; k++)
        {
            float lower = 93 - 7 * k, upper = 100 - 7 * k;
            bool aboveLower = k == 5 ? w > lower : w >= lower;
            if (aboveLower && w < upper) return k;
        }
        return 0;
    }

    private static void DuelReadyCue(UIManager ui)
    {
        var sliceAnimator = ui.sliceButton.GetComponent<Animator>();
        if (sliceAnimator != null) Destroy(sliceAnimator);
        var duelAnimator = ui.duelloButton.GetComponent<Animator>();
        if (duelAnimator != null)
        {
            duelAnimator.enabled = true;
            if (ui.duelloButtonAnimator != null) ui.duelloButtonAnimator.SetBool("cangoDuello", true);
        }
    }

    private static void DuelButtonAlwaysOn(UIManager ui)
    {
        var duelAnimator = ui.duelloButton.GetComponent<Animator>();
        if (duelAnimator != null) Destroy(duelAnimator);
        ui.duelloButton.GetComponent<Button>().interactable = true;
    }

    private static void PlayParticle(GameObject go) => Effects.Play(go);

    private static SwordParts CurrentParts() => GameManager.instance != null ? SwordParts.Of(GameManager.instance.currentSword) : null;

    /// <summary>Whether the pointer is over any element of the UI layer now.</summary>
    public bool IsPointerOverUIbject() => World.Current.ui.IsPointerOverUI();
}
