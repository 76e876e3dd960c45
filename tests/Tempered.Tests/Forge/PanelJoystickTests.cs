/*
 * Drags the joystick on the duel panel with a simulated pointer and checks that the sword in the
 * holder turns with it, then that sword and knob come back to rest after release. The holder's
 * rotation is read before the press, as both angle checks measure against it.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Tests.Forge;

public class PanelJoystickTests : GameTest
{
    [Fact]
    public void The_knob_on_the_player_card_turns_the_sword_shown_there_and_lets_go_back_to_rest()
    {
        var ui = UIManager.instance;
        ui.DuelloScene();
        game.RunFor(1f);
        var holder = GameObjectNamed("SwordHolder").transform;
        var rest = holder.rotation;
        var stick = GameObjectNamed("Joystick");
        var centre = stick.rectTransform.screenRect.center;

        game.Input.PointerDown(centre.X, centre.Y);
        game.Step();
        for (int i = 1; i <= 10; i++) { game.Input.PointerMove(centre.X + 7f * i, centre.Y + 3f * i); game.Step(); }
        game.RunFor(0.6f);
        Assert.True(stick.GetComponent<Joystick>().Horizontal > 0.5f, "the stick did not follow the drag");
        // The angle between two rotations is 2·acos(|dot|). Abs is needed because q and -q are the
        // same rotation, and the clamp keeps rounding above 1 from making Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rest, holder.rotation)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        Assert.True(turned > 20f, $"the sword turned only {turned:0.0}°");
        var knob = GameObjectNamed("Knob").rectTransform;
        Assert.True(knob.anchoredPosition.X > 10f, "the knob did not move with the thumb");

        game.Input.PointerUp();
        game.RunFor(1.5f);
        float back = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rest, holder.rotation)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        Assert.True(back < 3f, $"the sword stayed {back:0.0}° off its rest");
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
    }
}
