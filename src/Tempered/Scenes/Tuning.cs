namespace Tempered.Scenes;

/// <summary>
/// The training economy's scene values, in one place so the pacing report and the scene agree.
/// Prices rise by a fixed step per paid purchase while each income level adds a fixed amount per blow,
/// so the blows needed for the next upgrade grow slowly instead of exploding or collapsing.
/// </summary>
public static class Tuning
{
    public const int EarnPerHit = 4;
    public const int IncomePerLevel = 2;
    public const int PriceStep = 40;
    public const float StrengthPerLevel = 0.6f;
    public const float StaminaPerLevel = 0.012f;
    public const float HitBlendShape = 5f;
    public const float StartStamina = 1f;
    public const int StartStrBot = -1;
    public const int StartStaBot = -1;
}
