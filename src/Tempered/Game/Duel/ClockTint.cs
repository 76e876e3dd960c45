using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// Turns the race clock red while its animator says the player's turn is under five seconds. The red stays
/// when the hurry ends; the race controller whitens the clock at the hand-over.
/// </summary>
public sealed class ClockTint : Component
{
    public Animator animator;
    public Image image;
    public Color hurry = new(1f, 0.25f, 0.25f);

    protected override void Update()
    {
        if (animator != null && image != null && animator.GetBool(DuelloManager.UnderFive)) image.color = hurry;
    }
}
