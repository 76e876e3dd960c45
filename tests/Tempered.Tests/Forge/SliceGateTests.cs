/*
 * Covers the forge's slice button: its name tab, the notice of what a run costs, the question
 * asked before the first costly run, and the gauge ring's colour. State lives in the store, so
 * tests write keys and restart to let the forge scene load with them. A run counts as begun when
 * the active scene changes from build index 0 to 1, and a click gets there only after the gauge
 * has been filled.
 */
using Tempered.Engine;

namespace Tempered.Tests.Forge;

public class SliceGateTests : GameTest
{
    private static UIManager Ui => UIManager.instance;
    private SliceGate Gate => GameObjectNamed("RightColumn").GetComponent<SliceGate>();

    private void FillSliceGauge()
    {
        // Drives the forge directly instead of tapping: 40 calls with i reset to 100 before each
        // one fill the gauge. The 1.2 s run then lets the buttons settle before a test clicks
        // them.
        var forge = AnimationController.instance;
        for (int k = 0; k < 40; k++) { forge.i = 100f; forge.SwordBlendShape(); }
        game.RunFor(1.2f);
    }

    private void AtTier(int tier)
    {
        // The stored tier counts from zero while the screen counts from one, so 2 is shown as LVL
        // 3.
        store.SetInt("TopLevelText", tier);
        Restart();
    }

    [Fact]
    public void Both_round_buttons_carry_their_names()
    {
        Assert.Equal("SLICE", Ui.sliceButton.transform.Find("NameTab").GetComponentInChildren<Text>().text);
        Assert.Equal("DUEL", Ui.duelloButton.transform.Find("NameTab").GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void Until_the_first_run_the_slice_button_shows_what_a_run_takes()
    {
        Assert.False(Gate.trade.activeSelf);                // at the first tier a run takes nothing
        AtTier(2);
        game.Step();
        Assert.True(Gate.trade.activeSelf);
        Assert.Equal("LVL 3 → 1", Gate.trade.GetComponentInChildren<Text>().text);
        // Marks the question as already asked, so the click below goes straight to the run.
        store.SetInt(StoreKeys.SliceQuestionAsked, 1);
        FillSliceGauge();
        Ui.sliceHandTutorialWhenFullBlade.SetActive(false);
        game.Click(Ui.sliceButton);
        game.Step();
        Assert.Equal(1, game.ActiveScene.buildIndex);
        Assert.Equal(1, store.GetInt(StoreKeys.SliceRunBegun));
        // Puts the tier back so that only the begun run can explain the hidden notice.
        AtTier(2);
        game.Step();
        Assert.False(Gate.trade.activeSelf);
    }

    [Fact]
    public void The_first_press_with_a_forged_tier_asks_once_and_keep_forging_stays()
    {
        AtTier(1);
        FillSliceGauge();
        game.Click(Ui.sliceButton);
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.True(Gate.question.activeSelf);
        Assert.Contains("FROM LVL 2 TO LVL 1", Gate.questionText.GetComponent<Text>().text);
        game.Click(GameObjectNamed("KeepForging"));
        game.Step();
        Assert.False(Gate.question.activeSelf);
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal(1, store.GetInt("TopLevelText"));

        // Asked once an install: after a restart the press goes straight to the run.
        Restart();
        FillSliceGauge();
        game.Click(Ui.sliceButton);
        game.Step();
        Assert.Equal(1, game.ActiveScene.buildIndex);
    }

    [Fact]
    public void Continue_on_the_question_starts_the_run()
    {
        AtTier(3);
        FillSliceGauge();
        game.Click(Ui.sliceButton);
        game.Step();
        game.Click(GameObjectNamed("ContinueSlice"));
        game.Step(2);
        Assert.Equal(1, game.ActiveScene.buildIndex);
    }

    [Fact]
    public void At_the_first_tier_nothing_is_asked()
    {
        FillSliceGauge();
        game.Click(Ui.sliceButton);
        game.Step();
        Assert.Equal(1, game.ActiveScene.buildIndex);
        Assert.Equal(0, store.GetInt(StoreKeys.SliceQuestionAsked));
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    public void The_gauge_ring_reads_full_only_when_the_gauge_is_exactly_full(float fill, bool lit)
    {
        var ring = Ui.fruitSceneFillImage;
        var look = Ui.sliceButton.GetComponent<GaugeRing>();
        ring.fillAmount = fill;
        game.Step();
        // The unlit case at 0.999 rules out a rounded or near-full comparison.
        Assert.Equal(lit ? look.full : look.filling, ring.color);
        Assert.True(look.filling.a < look.full.a);
    }
}
