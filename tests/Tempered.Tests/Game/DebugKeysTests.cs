using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Tests.Game;

/// <summary>The testers' keys do nothing for a player unless the build or the command line turns them on.</summary>
public class DebugKeysTests : GameTest
{
    private void HoldSpaceAndQ()
    {
        game.Input.KeyDown(Key.Space);
        game.Input.KeyDown(Key.Q);
        game.Step(5);
        game.Input.KeyUp(Key.Space);
        game.Input.KeyUp(Key.Q);
        game.Step();
    }

    [Fact]
    public void Off_as_the_installed_game_has_them_space_and_q_change_nothing()
    {
        Assert.False(game.DebugKeysEnabled);
        HoldSpaceAndQ();
        Assert.Equal(0, store.GetInt("money"));
        Assert.Equal(0, store.GetInt("strengthLevel"));
        Assert.Equal(0, store.GetInt("staminaLevel"));
    }

    [Fact]
    public void Asked_for_space_adds_money_and_q_buys_levels_as_before()
    {
        game.DebugKeysEnabled = true;
        HoldSpaceAndQ();
        Assert.Equal(5, store.GetInt("strengthLevel"));
        Assert.Equal(5, store.GetInt("staminaLevel"));
        // Q buys without an affordability test, so the money the held Space added pays for it as it can.
        Assert.NotEqual(0, store.GetInt("money"));
    }

    [Theory]
    [InlineData(true, false, true)]    // a development build, nothing asked: on
    [InlineData(false, false, false)]  // a release build, nothing asked: off
    [InlineData(false, true, true)]    // a release build started with --debug-keys: on
    public void The_build_or_the_command_line_turns_them_on(bool developmentBuild, bool asked, bool on)
    {
        bool build = OrvikManager.isDevelopmentBuild;
        try
        {
            OrvikManager.isDevelopmentBuild = developmentBuild;
            DebugKeys.followBuild = true;      // as on the desktop
            DebugKeys.requested = asked;
            Assert.Equal(on, DebugKeys.enabled);
            game.Input.KeyDown(Key.Space);
            game.Step(2);
            game.Input.KeyUp(Key.Space);
            game.Step();
            Assert.Equal(on, store.GetInt("money") > 0);
        }
        finally
        {
            OrvikManager.isDevelopmentBuild = build;
            DebugKeys.followBuild = false;
            DebugKeys.requested = false;
        }
    }

    [Fact]
    public void The_fights_camera_keys_are_off_too()
    {
        game.LoadScene("Level 1");
        game.Step(2);
        var stepper = Object.FindObjectOfType<Camerachange>();
        game.Input.KeyPress(Key.S);
        Assert.False(stepper.c2.activeSelf);
        game.DebugKeysEnabled = true;
        game.Input.KeyPress(Key.S);
        Assert.True(stepper.c2.activeSelf);
    }
}
