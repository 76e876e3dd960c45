using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// The fruit race's controller. The fruit and blade code of the slicing scenes already reads its turn flags
/// and writes its two counters; the race's phases, timers and result drawing build on these members.
/// </summary>
public sealed class DuelloManager : Component
{
    public static DuelloManager instance;

    /// <summary>The player's turn is running: the player's blade cuts and the player's spawner throws.</summary>
    public bool playerCanCut;
    /// <summary>The opponent's turn is running.</summary>
    public bool botcanCut;
    public int playerCountIndex;
    public int botCountIndex;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
