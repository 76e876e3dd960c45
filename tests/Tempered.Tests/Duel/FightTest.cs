using Tempered.Engine;

namespace Tempered.Tests.Duel;

/// <summary>Boots the game, seeds the store, and goes into the sword fight, as the race would.</summary>
public abstract class FightTest : GameTest
{
    /// <summary>Anywhere on the arena: the fighter takes taps wherever they land.</summary>
    protected const float TapX = 540f, TapY = 900f;

    protected FightTest(Action<MemoryProgressStore> seed = null) : base(seed)
    {
        game.LoadScene("Level 1");
        game.Step(2);
    }

    /// <summary>Quits, seeds the store, starts again and goes back into the fight.</summary>
    protected void Refight(Action<MemoryProgressStore> seed = null)
    {
        seed?.Invoke(store);
        Restart();
        game.LoadScene("Level 1");
        game.Step(2);
    }

    protected static PlayerController Player => PlayerController.instance;
    protected static AIController Ai => AIController.instance;
    protected static DuelStaminaController Bars => DuelStaminaController.instance;

    /// <summary>A press that lands in the next frame; the release follows in the frame after it.</summary>
    protected void TapNow()
    {
        game.Input.PointerDown(TapX, TapY);
        game.Step();
        game.Input.PointerUp();
    }

    /// <summary>Keeps the opponent from striking: its strike cost is above any stamina it can hold.</summary>
    protected static void DisarmOpponent() => Ai.StaminaDecreaseAmount = 2f;

    /// <summary>Starts the fight with its first tap and lets the tap's delay run out.</summary>
    protected void StartFight()
    {
        TapNow();
        game.RunUntil(() => !Player.hitdelay, 1f);
        game.Step();
    }

    /// <summary>Waits until the player may open a fresh attack (window closed, delay over, no clip refusing taps).</summary>
    protected void WaitForOpening() =>
        game.RunUntil(() => !Player.comboHit && !Player.hitdelay && Player.timer == 0f
                                        && !Player.anim.IsPlaying(FighterClips.SwordTired) && !FighterClips.IsStriking(Ai.anim), 5f);

    /// <summary>One opening attack, run until its blow has landed (or it became the finishing move).</summary>
    protected void Attack()
    {
        WaitForOpening();
        TapNow();
        game.RunFor(0.4f);
    }
}
