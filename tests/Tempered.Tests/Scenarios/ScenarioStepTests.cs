/*
 * Checks how a named step of the headless game reports failure. A step that passes adds its name
 * to PassedSteps; one that throws is wrapped in a ScenarioStepException carrying its own name, the
 * steps passed before it and the cause as inner exception.
 */
using Tempered.Testing;

namespace Tempered.Tests.Scenarios;

public class ScenarioStepTests : GameTest
{
    [Fact]
    public void A_failing_step_names_itself_and_the_steps_before_it_and_keeps_the_cause()
    {
        game.Step("tap the forge", TapForge);
        game.Step("let the blow settle", SettleForge);

        // Money is compared with -1 to make the assertion fail on purpose; the failed step must
        // not join the passed ones.
        var e = Assert.Throws<ScenarioStepException>(() =>
            game.Step("money arrives", () => Assert.Equal(-1, GameManager.instance.money)));

        Assert.Equal("money arrives", e.step);
        Assert.Contains("\"money arrives\"", e.Message);
        Assert.Contains("after: tap the forge → let the blow settle", e.Message);
        Assert.IsType<Xunit.Sdk.EqualException>(e.InnerException);
        Assert.Equal(new[] { "tap the forge", "let the blow settle" }, game.PassedSteps);
    }

    [Fact]
    public void A_failure_in_the_first_step_says_so()
    {
        var e = Assert.Throws<ScenarioStepException>(() => game.Step("boot", () => throw new InvalidOperationException("no forge")));
        Assert.Contains("the first step", e.Message);
        Assert.Contains("no forge", e.Message);
        Assert.Empty(game.PassedSteps);
    }
}
