using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The training stamina bar: the smith sweats and darkens below 40 %, recovers above it, and a timed
/// routine refills the bar in small steps after a pause in hitting.
/// </summary>
public sealed class StaminaController : Component
{
    public static StaminaController instance;

    public Slider slider;
    public float StaminaDecreaseAmount;
    public bool startRegen;
    public float regenTimer;

    public GameObject sweatParticle1, sweatParticle2;
    public Material playerMat;
    public Color startColor = Color.white;
    public Color color;

    /// <summary>Below this stamina the smith is tired.</summary>
    public const float TiredBelow = FatigueTint.TiredBelow;

    protected override void Awake() => instance = this;

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        color = startColor;
        if (playerMat != null) playerMat.SetColor(Material.DimColor, startColor);
        var icon = UIManager.instance != null ? UIManager.instance.sliderIcon : null;
        if (icon != null) slider = icon.GetComponent<Slider>();
    }

    protected override void Update()
    {
        if (slider == null) return;
        if (slider.value < TiredBelow) ScaleSweat(1f, 0.25f);
        else ScaleSweat(0f, 0.15f);
        FatigueTint.Step(ref color, startColor, slider.value, Time.deltaTime);
        if (playerMat != null) playerMat.SetColor(Material.DimColor, color);
    }

    private readonly SweatScaler _sweat = new();

    private void ScaleSweat(float scale, float seconds) => _sweat.ScaleTo(sweatParticle1, sweatParticle2, scale, seconds);

    /// <summary>
    /// Refills the bar by 0.01 a step, a step per 1/60 s (<see cref="StaminaRefill"/>), counting from the current
    /// stamina up to 101 steps' worth; a new combo window ends it at its next step.
    /// </summary>
    public IEnumerator<Wait> Regen()
    {
        regenTimer = 0f;
        startRegen = false;
        return StaminaRefill.Run(slider, ForgeStriking);
    }

    private static bool ForgeStriking() => AnimationController.instance != null && AnimationController.instance.comboHit;
}
