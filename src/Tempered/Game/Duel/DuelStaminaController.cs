using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The four bars of the sword fight, the player's attack cost and stamina regeneration, and the player's
/// exhaustion: below 40 % stamina the fighter sweats and the shade of the fighter's material darkens.
/// </summary>
public sealed class DuelStaminaController : Component
{
    public static DuelStaminaController instance;

    public Slider slider;
    public Slider healtSlider;
    public Slider AIslider;
    public Slider AIHealthSlider;
    public float StaminaDecreaseAmount;
    public bool startRegen;
    public float regenTimer;
    public GameObject sweatParticle1, sweatParticle2;
    public Material playerMat;
    public Color startColor = Color.white;
    /// <summary>Kept with the scene's set-up; the tint never reaches for it.</summary>
    public Color endColor;
    public Color color;

    /// <summary>Below this stamina the fighter is exhausted.</summary>
    public const float TiredBelow = FatigueTint.TiredBelow;

    private bool _enabledOnce;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        color = startColor;
        if (playerMat != null) playerMat.SetColor(Material.DimColor, startColor);
    }

    protected override void Update()
    {
        if (slider == null) return;
        float v = slider.value;
        if (v < TiredBelow) ScaleSweat(1f, 0.25f);
        else ScaleSweat(0f, 0.15f);
        FatigueTint.Step(ref color, startColor, v, Time.deltaTime);
        if (playerMat != null) playerMat.SetColor(Material.DimColor, color);
    }

    private readonly SweatScaler _sweat = new();

    private void ScaleSweat(float scale, float seconds) => _sweat.ScaleTo(sweatParticle1, sweatParticle2, scale, seconds);

    /// <summary>
    /// The player's stamina regeneration: 0.01 a step, a step per 1/60 s (<see cref="StaminaRefill"/>),
    /// counting from the current stamina up to 101; the player's next attack ends it at its next step.
    /// </summary>
    public static IEnumerator<Wait> Regen()
    {
        var self = instance;
        if (self == null) return Enumerable.Empty<Wait>().GetEnumerator();
        self.regenTimer = 0f;
        self.startRegen = false;
        return StaminaRefill.Run(self.slider, PlayerAttacking);
    }

    private static bool PlayerAttacking() => PlayerController.instance != null && PlayerController.instance.comboHit;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
