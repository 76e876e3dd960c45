using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// Sits beside an opponent model's clip player and hands the strike clips' events to the opponent: each
/// model carries its own clips, the opponent's rules live once in <see cref="AIController"/>.
/// </summary>
public sealed class AIAnimationEvents : Component
{
    public void hit1()
    {
        if (AIController.instance != null) AIController.instance.hit1();
    }

    public void HitEnemyAnim()
    {
        if (AIController.instance != null) AIController.instance.HitEnemyAnim();
    }
}
