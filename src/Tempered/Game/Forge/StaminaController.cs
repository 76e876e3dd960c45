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
    public const float TiredBelow = 0.4f;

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
        if (slider.value < TiredBelow)
        {
            ScaleSweat(1f, 0.25f);
            color.g -= (1f - slider.value) / 400f;
            color.b -= (1f - slider.value) / 400f;
        }
        else
        {
            ScaleSweat(0f, 0.15f);
            color.g = Math.Clamp(color.g + slider.value / 100f, 0f, startColor.g);
            color.b = Math.Clamp(color.b + slider.value / 100f, 0f, startColor.b);
        }
        if (playerMat != null) playerMat.SetColor(Material.DimColor, color);
    }

    private void ScaleSweat(float scale, float seconds)
    {
        if (sweatParticle1 != null) sweatParticle1.transform.ScaleTo(scale, seconds);
        if (sweatParticle2 != null) sweatParticle2.transform.ScaleTo(scale, seconds);
    }

    /// <summary>
    /// Refills the bar by 0.01 a step, one step per wait of 0.007 s (at least a frame), counting from the
    /// current stamina up to 101 steps' worth; a new combo window ends it at its next step.
    /// </summary>
    public IEnumerator<Wait> Regen()
    {
        regenTimer = 0f;
        startRegen = false;
        float k = slider != null ? slider.value : 0f;
        while (k < 101f && !(AnimationController.instance != null && AnimationController.instance.comboHit))
        {
            if (slider != null) slider.value += 0.01f;
            yield return Wait.Seconds(0.007f);
            k += 1f;
        }
    }
}
