namespace Tempered.Game;

/// <summary>
/// The child positions that the scene layout promises and the components look up. A builder puts each of
/// these children at its slot (SetSiblingIndex), so adding or moving a line in the builder cannot silently
/// move a marker away from where the component expects it.
/// </summary>
public static class ChildSlots
{
    /// <summary>The rewarded-offer marker ("FREE") of an upgrade button.</summary>
    public const int UpgradeRewardMarker = 4;
    /// <summary>The done tick of a badge in the five-level strip.</summary>
    public const int LevelDoneMark = 2;
    /// <summary>The "off" cross of a settings toggle (sound, vibration).</summary>
    public const int ToggleOffMark = 0;
    /// <summary>The blade (the skinned mesh with the blade-weight blend shape) under a sword's mesh holder.</summary>
    public const int SwordBlade = 0;
    /// <summary>The label of the results screen's decline button.</summary>
    public const int DeclineLabel = 0;
    /// <summary>The defeat's extra burst under a fighter's impact sparks.</summary>
    public const int DefeatBurst = 0;
    /// <summary>The opponent-view camera's children the fruit race switches (see <c>CamInstance</c>).</summary>
    public const int OpponentReady = 0, OpponentWins = 1, OpponentLoses = 2, OpponentBackdrop = 3;
}
