/*
 * Tests a slicing run from its start to its end: dragging the blade, cutting fruit, the money
 * paid, and the way back to training. Many cutting tests call the contact by hand through
 * InvokeContact, with the fruit placed above the blade's reach, so the physics cannot add a second
 * touch; one test sweeps the blade through a fruit for real. A cut pays, costs sharpness, slows
 * time and leaves a sliced copy behind, so tests follow all of these through the short wait that
 * ends it. Two more classes start runs with other stored values and check how a run ends.
 */
using System.Numerics;
using Tempered.Engine;
using Tempered.Scenes;
using Tempered.Content;

namespace Tempered.Tests.Fruit;

/// <summary>A slicing run with a finished blade (sharpness 1).</summary>
public class FruitSlicingTests : SlicingRunTest
{
    private static InputController Input => InputController.instance;
    private static BladeSolo Blade => BladeSolo.instance;

    /// <summary>
    /// Sharpness runs against the blade weight: weight 0, a finished blade, gives a full slider.
    /// The sword in the run must show the same finished part and weight as on the anvil.
    /// </summary>
    [Fact]
    public void The_blade_is_dressed_with_the_forged_sword_and_sharpness_follows_the_blade_weight()
    {
        game.RunFor(0.2f);
        Assert.Equal(1f, Input.topSlider.value);
        var sword = Blade.swordList[2];
        Assert.True(sword.activeSelf);
        Assert.Single(Blade.swordList, s => s.activeSelf);
        Assert.True(sword.GetComponent<SwordParts>().Parts[12].activeSelf);
        Assert.Equal(0f, sword.GetComponent<SwordParts>().bladeMesh.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_blade_follows_the_finger_relatively_and_never_jumps()
    {
        var start = Blade.transform.localPosition;
        // The three named steps are one continuous drag with the finger kept down, so each offset
        // below is measured from the same start and adds to the one before.
        game.Step("a press far from the blade moves nothing", () =>
        {
            game.Input.PointerDown(900, 1500);
            game.Step();
            Assert.Equal(start, Blade.transform.localPosition);
        });
        game.Step("a small drag moves the blade by the drag", () =>
        {
            game.Input.PointerMove(910, 1500);
            game.Step();
            Assert.Equal(start.X + 10f * game.FrameTime, Blade.transform.localPosition.X, 4);
        });
        game.Step("a 200-pixel flick counts as 20", () =>
        {
            game.Input.PointerMove(1110, 1500);
            game.Step();
            // The flick moves 200 pixels in one frame but counts as 20. With the 10 from the step
            // before, the blade is 30 away from its start.
            Assert.Equal(start.X + 30f * game.FrameTime, Blade.transform.localPosition.X, 4);
        });
        game.Input.PointerUp();
        game.Step();
    }

    /// <summary>
    /// The box reaches from -3 to 3 across and from -3 to 5 up. NaN marks the axis a case does not
    /// check.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3f, float.NaN)]
    [InlineData(-1f, 0f, -3f, float.NaN)]
    [InlineData(0f, 1f, float.NaN, 5f)]
    [InlineData(0f, -1f, float.NaN, -3f)]
    public void The_blade_stays_inside_its_box(float dx, float dy, float x, float y)
    {
        game.Input.PointerDown(540, 960);
        game.Step();
        var p = new Vector2(540, 960);
        // Moves by 20 pixels, the most that counts in one frame, and goes on long after the wall
        // is reached. The exact comparison below then shows the blade is held at the limit.
        for (int k = 0; k < 400; k++)
        {
            p += new Vector2(dx, dy) * 20f;
            game.Input.PointerMove(p.X, p.Y);
            game.Step();
        }
        var local = Blade.transform.localPosition;
        if (!float.IsNaN(x)) Assert.Equal(x, local.X);
        if (!float.IsNaN(y)) Assert.Equal(y, local.Y);
    }

    [Fact]
    public void The_first_press_dismisses_the_swipe_hint_for_good()
    {
        game.Step("the hint shows on a first run", () => Assert.True(Blade.swipeTutorial.activeSelf));
        game.Step("the first press hides it and remembers that", () =>
        {
            game.Input.Tap(540, 960);
            Assert.Equal(1, store.GetInt("swipeTutorial"));
            Assert.False(Blade.swipeTutorial.activeSelf);
        });
        // The restart makes a new blade that knows of the first press only through the store.
        Restart(scene: 1);
        game.Step("it stays hidden after a restart", () => Assert.False(BladeSolo.instance.swipeTutorial.activeSelf));
    }

    /// <summary>
    /// The cut is worth 3 + 2 + 5 = 10. From 10 below the limit it lands exactly on it, from the
    /// limit it stays there instead of wrapping to a negative balance, and from 11 below it ends
    /// one short.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 11, int.MaxValue - 1)]
    public void A_cut_pays_up_to_the_largest_balance(int before, int after)
    {
        store.SetInt("money", before);
        store.SetInt("increaseMoney", 3);
        Input.howmuchThePlayerWillEarnWhenHit = 2;
        // Height 10 is above the blade's upper limit of 5, so the contact made by hand is the only
        // one.
        var fruit = MakeFruit(FruitKind.Plum, new Vector3(0, 10, 0));
        fruit.fruitMoney = 5;
        InvokeContact(fruit, Blade.GetComponent<Collider2D>());
        Assert.Equal(after, store.GetInt("money"));
    }

    [Fact]
    public void A_cut_pays_stored_money_plus_income_plus_scene_bonus_plus_fruit_money()
    {
        store.SetInt("money", 100);
        store.SetInt("increaseMoney", 3);
        Input.howmuchThePlayerWillEarnWhenHit = 2;
        var fruit = MakeFruit(FruitKind.Plum, new Vector3(0, 10, 0));
        fruit.fruitMoney = 5;
        InvokeContact(fruit, Blade.GetComponent<Collider2D>());
        // 100 stored + 3 income + 2 scene bonus + 5 for the fruit = 110.
        Assert.Equal(110, store.GetInt("money"));
        Assert.Equal(1, Input.totalSlice);
        // One cut takes 0.02 of sharpness.
        Assert.Equal(0.98f, Input.topSlider.value, 5);
        // The fruit is hidden and its collider stops being a trigger at once, but the object stays
        // until the slow motion is over.
        Assert.False(fruit.GetComponentInChildren<MeshRenderer>(true).enabled);
        Assert.False(fruit.GetComponent<Collider2D>().isTrigger);
        Assert.Equal(0.5f, Time.timeScale);
        game.RunFor(0.2f);
        Assert.True(fruit == null);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_last_cut_takes_sharpness_to_exactly_zero_and_the_next_fruit_stays_whole()
    {
        // Less than the 0.02 a cut costs, so the cut still succeeds and the slider must stop at 0
        // instead of going below it.
        Input.topSlider.value = 0.01f;
        var a = MakeFruit(FruitKind.Apple, new Vector3(0, 10, 0));
        InvokeContact(a, Blade.GetComponent<Collider2D>());
        Assert.Equal(0f, Input.topSlider.value);
        // With no sharpness left the contact does nothing: the fruit stays visible and the count
        // stays at 1.
        var b = MakeFruit(FruitKind.Apple, new Vector3(1, 10, 0));
        InvokeContact(b, Blade.GetComponent<Collider2D>());
        Assert.True(b.GetComponentInChildren<MeshRenderer>(true).enabled);
        Assert.Equal(1, Input.totalSlice);
    }

    [Theory]
    [InlineData(0)] // the second touch in the same frame
    [InlineData(1)] // a frame later, inside the cut's slow-motion wait
    public void A_fruit_touched_again_before_it_goes_is_cut_once(int framesBetween)
    {
        store.SetInt("money", 100);
        store.SetInt("increaseMoney", 3);
        var blade = Blade.GetComponent<Collider2D>();
        var fruit = MakeFruit(FruitKind.Plum, new Vector3(0, 10, 0));
        InvokeContact(fruit, blade);
        // Taken after the first touch, so any change from here on would be a second payment.
        int paid = store.GetInt("money");
        game.Step(framesBetween);
        Assert.True(fruit != null, "the fruit is still there for the second touch");
        InvokeContact(fruit, blade);
        Assert.Equal(paid, store.GetInt("money"));
        Assert.Equal(1, Input.totalSlice);
        Assert.Equal(0.98f, Input.topSlider.value, 5);
        // A second cut would also have left a second sliced copy in the scene.
        var sliced = SlicedCopies();
        Assert.Single(sliced);
        // The sliced copy goes with its time, and nothing of the cut stays behind.
        game.RunFor(FruitModel.CutWait * 2 + FruitModel.SlicedLife + 0.2f);
        Assert.True(fruit == null);
        Assert.False(sliced[0].gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_fruit_removed_during_its_cut_ends_the_slow_motion_and_its_sliced_copy_still_goes()
    {
        var fruit = MakeFruit(FruitKind.Apple, new Vector3(0, 10, 0));
        InvokeContact(fruit, Blade.GetComponent<Collider2D>());
        Object.Destroy(fruit.gameObject);   // as the spawner's timed removal would
        game.Step();
        // The fruit disappears before its own wait is over, and time must still return to normal
        // speed or the whole run would stay slow.
        Assert.Equal(1f, Time.timeScale);
        var sliced = SlicedCopies();
        Assert.Single(sliced);
        game.RunFor(FruitModel.CutWait + FruitModel.SlicedLife + 0.2f);
        Assert.False(sliced[0].gameObject.activeInHierarchy);
    }

    [Fact]
    public void Sweeping_the_blade_through_a_fruit_cuts_it_through_the_physics()
    {
        var bladePos = Blade.transform.position;
        // Set 0.6 to the right of the blade at the same height, so a drag to the right must cross
        // it.
        var fruit = MakeFruit(FruitKind.Orange, bladePos + new Vector3(0.6f, 0f, 0f));
        game.Input.PointerDown(500, 900);
        game.Step();
        // Steps of 15 pixels stay under the limit of 20 per frame, so the whole drag counts.
        for (int k = 0; k < 20; k++) { game.Input.PointerMove(500 + 15 * (k + 1), 900); game.Step(); }
        game.Input.PointerUp();
        game.Step();
        Assert.Equal(1, Input.totalSlice);
        // Depending on how long ago the cut was, the fruit is either gone already or still there
        // but hidden.
        Assert.True(fruit == null || !fruit.GetComponentInChildren<MeshRenderer>(true).enabled);
    }

    [Fact]
    public void The_money_tag_shows_the_amount_and_adds_it_to_the_run_total()
    {
        store.SetInt("increaseMoney", 6);
        var fruit = MakeFruit(FruitKind.Watermelon, new Vector3(0, 10, 0));
        InvokeContact(fruit, Blade.GetComponent<Collider2D>());
        // The scene bonus is left at its normal value here, so the sum is income, the fruit's own
        // money and BonusPerFruit.
        int expected = 6 + FruitSlicingScene.FruitMoney(FruitKind.Watermelon) + FruitSlicingScene.BonusPerFruit;
        var tag = Object.FindObjectOfType<ItemTagLook>();
        Assert.NotNull(tag);
        Assert.Equal($"+{expected} $", tag.GetComponent<TextMesh>().text);
        Assert.Equal(Vector3.Zero, tag.transform.position);
        Assert.Equal(expected, Input.totalMoney);
        // The run total is raised with the cut, but its label is written by the next frame.
        game.Step();
        Assert.Equal("$" + expected, Input.totalMoneyText.text);
        game.RunFor(2.5f);
        Assert.False(tag.gameObject.activeInHierarchy);
    }

    [Fact]
    public void In_the_race_a_money_tag_removes_itself_and_pays_nothing()
    {
        // The tag looks at the scene name to know whether it is in a race. Copying the sliced
        // prefab directly leaves out the cut, so any money seen here would come from the tag.
        Input.sceneName = InputController.RaceSceneName;
        var fruit = MakeFruit(FruitKind.Lemon, new Vector3(0, 10, 0));
        var sliced = Object.Instantiate(fruit.fruitSlicedPrefab);
        sliced.SetActive(true);
        game.Step();
        Assert.Null(Object.FindObjectOfType<ItemTagLook>());
        Assert.Equal(0, Input.totalMoney);
    }

    [Fact]
    public void Back_returns_to_the_training_scene()
    {
        Input.Back();
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
    }

    /// <summary>
    /// Walks the active scene's root objects and leaves out inactive copies, so a copy whose time
    /// is over is no longer found. Callers keep the list from the moment of the cut to check on it
    /// later.
    /// </summary>
    private static List<SlicedFruit> SlicedCopies()
    {
        var all = new List<SlicedFruit>();
        foreach (var root in SceneManager.GetActiveScene().rootObjects) all.AddRange(root.GetComponentsInChildren<SlicedFruit>(false));
        return all;
    }
}

/// <summary>A slicing run entered with a blunt (fresh) blade: sharpness starts at 0.</summary>
public class BluntRunTests : GameTest
{
    /// <summary>
    /// No blade weight is stored, which counts as a fresh 100 and gives sharpness 0. The tier,
    /// stage and slider values are there so that their reset can be seen.
    /// </summary>
    public BluntRunTests() : base(s => { s.SetInt("TopLevelText", 4); s.SetInt("bladeSap", 3); s.SetFloat("topLevelSliderValue", 0.7f); }, scene: 1) { }

    [Fact]
    public void With_no_sharpness_no_fruit_flies_and_the_run_ends_resetting_the_sword()
    {
        Assert.Equal(0f, InputController.instance.topSlider.value);
        game.Step();
        Assert.True(InputController.instance.resultPanel.activeSelf);
        Assert.Equal(1, store.GetInt("duello"));
        Assert.Null(Object.FindObjectOfType<FruitModel>());
        // The reset comes about three seconds after the result panel: at 2.9 the tier is still
        // stored and the scene unchanged, and 0.2 later the keys are gone.
        game.RunFor(2.9f);
        Assert.Equal(4, store.GetInt("TopLevelText"));
        Assert.Equal(1, game.ActiveScene.buildIndex);
        game.RunFor(0.2f);
        Assert.False(store.HasKey("TopLevelText"));
        Assert.False(store.HasKey("blendshape"));
        Assert.False(store.HasKey("bladeSap"));
        Assert.Equal(0f, store.GetFloat("topLevelSliderValue"));
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
        // With the tier key deleted, the training scene starts again with the first sword.
        Assert.Same(GameManager.instance.Swords[0], GameManager.instance.currentSword);
    }
}

/// <summary>
/// The end of a run writes duello 1 when nothing is stored, but it must not lower a 2 that is
/// already there. No blade weight is stored, so sharpness is 0 and the run ends at once.
/// </summary>
public class RunEndDuelloTests : GameTest
{
    public RunEndDuelloTests() : base(s => s.SetInt("duello", 2), scene: 1) { }

    [Fact]
    public void A_duello_of_two_stays_two_at_the_end_of_a_run()
    {
        game.Step(2);
        Assert.Equal(2, store.GetInt("duello"));
    }
}
