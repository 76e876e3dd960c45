/*
 * Runs the fruit race on its fixed timeline and checks screen, blades, spawners, result and exits
 * at chosen moments. The intro lasts to about 3 s, the player's turn to 23 s, the hand-over to 26
 * s and the opponent's double-speed turn to 36 s; then come the result and the sword fight.
 * DuelloManager holds phase, scores and outcome, while the opponent's camera, blade and fruit sit
 * in a second scene far to the left. Most tests call RunTo and then read or overwrite that state,
 * so their times must follow the timeline if it moves.
 */
using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using Tempered.Scenes;

namespace Tempered.Tests.Duel;

/// <summary>The fruit race, booted at its build index with the opponent's half loading beside it.</summary>
public class FruitRaceTests : GameTest
{
    /// <summary>
    /// The seeds fix the expected outcome and the opponent's stored strength and colour, which the
    /// tests of the hand-over to the fight later find kept or renewed.
    /// </summary>
    public FruitRaceTests() : base(s => { s.SetInt("results", 1); s.SetInt("isBotStronger", 1); s.SetInt("strBot", 6); s.SetInt("aicolor", 3); }, scene: 2) { }

    private static DuelloManager Race => DuelloManager.instance;
    private static Camera OpponentCam => CamInstance.instance.GetComponent<Camera>();
    private static GameObject OpponentChild(int i) => CamInstance.instance.transform.GetChild(i).gameObject;

    /// <summary>Runs the game clock (the scaled time the match waits in; cuts slow it) to <paramref name="seconds"/>.</summary>
    private void RunTo(float seconds) => game.RunUntil(() => game.Time >= seconds, 60f);

    /// <summary>
    /// Asks for activity in the hierarchy, so an element under a hidden parent counts as hidden
    /// even if its own flag is on.
    /// </summary>
    private static bool Shown(Component c) => c.gameObject.activeInHierarchy;

    [Fact]
    public void During_the_opponents_turn_the_players_score_stays_on_screen_as_the_one_to_beat()
    {
        var line = GameObjectNamed("ScoreToBeat");
        RunTo(10f);
        Assert.False(line.activeSelf);                  // the player's own turn shows its live score
        RunTo(28f);                                     // the opponent's turn
        Assert.False(Shown(Race.playerCounter));
        Assert.True(line.activeSelf);
        Assert.Equal($"TO BEAT: {Race.playerCountIndex}", line.GetComponent<Text>().text);
        Assert.False(Shown(Race.botCounter));           // the opponent's stays hidden: the result draws it from the player's
        RunTo(37f);                                     // the result
        Assert.False(line.activeSelf);
    }

    /// <summary>
    /// Sound is switched on in the store and at the listener before the race ends. The outcome is
    /// drawn at random, so the expected sting is chosen from Race.win.
    /// </summary>
    [Fact]
    public void The_won_and_lost_race_ring_their_stings()
    {
        store.SetInt("sound", 1);
        AudioListener.volume = 1f;
        RunTo(37f);
        Assert.Contains(game.World.audio.history, r => r.clip == (Race.win ? SoundBank.RaceWon : SoundBank.RaceLost));
    }

    [Fact]
    public void The_race_loads_its_opponents_half_and_marks_the_duel_as_reached()
    {
        // Stored before the restart so that its absence afterwards proves the race removed it.
        store.SetFloat("duelloSceneFillImage", 1f);
        Restart(scene: 2);
        Assert.Equal("SwordDuello", game.ActiveScene.name);
        Assert.NotNull(SceneManager.GetSceneByName("Level 3"));
        Assert.NotNull(CamInstance.instance);
        Assert.NotNull(BladeAuto.instance);
        Assert.Equal(1, store.GetInt("cangoDuello"));
        Assert.False(store.HasKey("duelloSceneFillImage"));
        Assert.Equal(InputController.RaceSceneName, InputController.instance.sceneName);
    }

    /// <summary>
    /// One row for each phase, with two for the hand-over: 23.9 s lies before the swap of the sides
    /// and 25.4 s after it. The banner and badge are the same in both, so only the blade, backdrop
    /// and opponent checks at the end tell them apart.
    /// </summary>
    [Theory]
    // time, player may cut, opponent may cut, banner text (null: hidden), turn badge, live score, player figure, corner label
    [InlineData(1.5f, false, false, "YOUR TURN", true, false, true, null)]
    [InlineData(12f, true, false, null, false, true, false, "OPPONENT")]
    [InlineData(23.9f, false, false, "OPPONENT'S TURN", true, true, false, null)]
    [InlineData(25.4f, false, false, "OPPONENT'S TURN", true, true, false, null)]
    [InlineData(31f, false, true, null, false, false, true, "YOU")]
    public void The_phases_follow_the_timeline(float at, bool playerCuts, bool botCuts, string banner, bool badge,
        bool liveScore, bool figure, string cornerLabel)
    {
        RunTo(at);
        Assert.Equal(playerCuts, Race.playerCanCut);
        Assert.Equal(botCuts, Race.botcanCut);
        Assert.Equal(banner != null, Shown(Race.yourturnTexts));
        if (banner != null) Assert.Equal(banner, Race.yourturnTexts.text);
        Assert.Equal(badge, Shown(Race.timerImage));
        Assert.Equal(liveScore, Shown(Race.playerCounter));
        Assert.False(Shown(Race.botCounter));
        Assert.Equal(figure, Race.player.activeSelf);
        Assert.Equal(cornerLabel == "OPPONENT", Shown(Race.playerText));
        Assert.Equal(cornerLabel == "YOU", Shown(Race.youText));
        Assert.False(Race.MatchFinished);
        // The swap happens 1.5 s into the hand-over: the player's blade goes, the player's backdrop comes.
        bool swapped = at > 24.5f;
        Assert.Equal(!swapped, Race.bladePlayer.activeSelf);
        Assert.Equal(swapped, Race.playerPlane.activeSelf);
        Assert.Equal(!swapped, OpponentChild(ChildSlots.OpponentReady).activeSelf);
        Assert.Equal(!swapped, OpponentChild(ChildSlots.OpponentBackdrop).activeSelf);
    }

    /// <summary>
    /// Both turns count down from 20, but the second runs at double speed and takes 10 s of game
    /// time. The opponent's value gets a range of 9 to 11 because at that speed a frame can tip the
    /// rounding.
    /// </summary>
    [Fact]
    public void The_turn_clocks_count_twenty_seconds_the_opponents_at_double_speed()
    {
        RunTo(8f);
        Assert.Equal("15", Race.timer.text);             // 20 s turn, 5 s in
        Assert.False(Shown(Race.ThreeSecsRemainText));
        Assert.Equal(1, Race.timeSpeedMultiplier);
        RunTo(24f);
        Assert.Equal("", Race.timer.text);               // between turns the big count-down has it
        Assert.True(Shown(Race.ThreeSecsRemainText));
        RunTo(31f);
        Assert.Equal(2, Race.timeSpeedMultiplier);
        Assert.InRange(int.Parse(Race.timer.text), 9, 11);   // 5 s into the opponent's turn: 20 − 10
        RunTo(37f);
        Assert.True(Race.MatchFinished);
        Assert.Equal(0f, Race.startTimer);
        Assert.False(Shown(Race.timer));
    }

    /// <summary>
    /// The player's turn ends at 23 s, so 17 s leaves 6 on the clock and 19.5 s leaves 3.5. At 35 s
    /// the opponent's clock shows about 2, which proves the hurry depends on whose turn it is and
    /// not just on the number.
    /// </summary>
    [Fact]
    public void The_clock_hurries_under_five_seconds_of_the_players_turn_only_and_whitens_at_the_hand_over()
    {
        RunTo(17f);
        Assert.False(Race.clockAnimator.GetBool(DuelloManager.UnderFive));
        RunTo(19.5f);
        Assert.True(Race.clockAnimator.GetBool(DuelloManager.UnderFive));
        Assert.NotEqual(Color.white, Race.clockImage.color);
        RunTo(23.5f);
        Assert.False(Race.clockAnimator.GetBool(DuelloManager.UnderFive));
        Assert.Equal(Color.white, Race.clockImage.color);
        RunTo(35f);                                       // the opponent's clock runs low too, but never hurries
        Assert.True(Race.startTimer < 5f);
        Assert.False(Race.clockAnimator.GetBool(DuelloManager.UnderFive));
    }

    [Theory]
    // the race's count-down one frame before, what it shows after a frame of 1/16 s
    [InlineData(3.0625f, "3")]
    [InlineData(2.5625f, "2")]   // 2.5: halves go to the even neighbour
    [InlineData(1.5625f, "2")]   // 1.5 too
    [InlineData(0.6625f, "1")]
    [InlineData(0.5625f, "GO")]
    public void The_between_turns_count_down_rounds_halves_to_even_and_says_GO_at_half_a_second(float before, string shown)
    {
        // A sixteenth of a second is exact in binary, so 2.5625 less one frame is exactly 2.5 and
        // the rounding of halves is really put to the test.
        game.FrameTime = 1f / 16f;
        Race.startTimer = before;
        game.Step();
        Assert.Equal(shown, Race.ThreeSecsRemainText.text);
        Assert.Equal("", Race.timer.text);
    }

    /// <summary>
    /// Rounding works as in the count-down between turns, but the end differs: 0.5 rounds to 0, and
    /// the text is hidden instead of reading GO. So 1.5 still shows 2, 1.4 shows 1 and 0.6 shows 1.
    /// </summary>
    [Theory]
    // start countdown one frame before, what it shows after a frame of 1/16 s (null: hidden)
    [InlineData(2.6625f, "3")]
    [InlineData(2.5625f, "2")]
    [InlineData(1.5625f, "2")]
    [InlineData(1.4625f, "1")]
    [InlineData(0.6625f, "1")]
    [InlineData(0.5625f, null)]
    public void The_start_countdown_rounds_halves_to_even_and_hides_at_zero(float before, string shown)
    {
        var countdown = InputControllerDuello.instance;
        game.FrameTime = 1f / 16f;
        countdown.startTimer = before;
        game.Step();
        Assert.Equal(shown != null, countdown.startTimerText.gameObject.activeSelf);
        Assert.Equal(shown != null, countdown.matchStart);
        if (shown != null) Assert.Equal(shown, countdown.startTimerText.text);
    }

    /// <summary>
    /// Hiding and parking are separate steps: the text is gone by 3.2 s, and by 6 s the timer rests
    /// at its parked value.
    /// </summary>
    [Fact]
    public void The_start_countdown_parks_hidden_once_the_players_turn_begins()
    {
        var countdown = InputControllerDuello.instance;
        Assert.True(countdown.matchStart);
        RunTo(3.2f);
        Assert.True(countdown.playerMatchStart);
        Assert.False(countdown.startTimerText.gameObject.activeSelf);
        RunTo(6f);
        Assert.Equal(InputControllerDuello.ParkedTimer, countdown.startTimer);
    }

    /// <summary>
    /// The last camera in the sorted list draws on top, so the small inset must come last or the
    /// full view would cover it. An inset is a full-size rect shifted by 0.7, of which only the
    /// corner lies on screen.
    /// </summary>
    [Fact]
    public void Before_the_swap_the_opponents_inset_draws_over_the_players_view_and_after_it_the_players_inset_over_the_opponents()
    {
        var order = new List<Camera>();
        RunTo(12f);
        game.World.rendering.SortedCameras(order);
        Assert.Same(OpponentCam, order[^1]);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Race.playerCam.rect);
        Assert.Equal(new Rect(0.7f, 0.7f, 1f, 1f), OpponentCam.rect);

        RunTo(27f);
        game.World.rendering.SortedCameras(order);
        Assert.Same(Race.playerCam, order[^1]);
        AssertRect(new Rect(0.7f, 0.7f, 1f, 1f), Race.playerCam.rect);
        AssertRect(new Rect(0f, 0f, 1f, 1f), OpponentCam.rect);

        RunTo(39f);
        game.World.rendering.SortedCameras(order);
        Assert.Same(Race.playerCam, order[^1]);
        // The result splits the screen: the player's half on the left, the opponent's on the right, no overlap.
        AssertRect(new Rect(-0.5f, 0f, 1f, 1f), Race.playerCam.rect);
        AssertRect(new Rect(0.5f, 0f, 1f, 1f), OpponentCam.rect);
        // Only the on-screen half counts here: a rect from -0.5 to 0.5 leaves 540 pixels of the
        // 1080 wide screen, and the opponent's half starts at pixel 540.
        Assert.Equal(540f, Race.playerCam.pixelRect.width, 1);
        Assert.Equal(540f, OpponentCam.pixelRect.x, 1);
    }

    /// <summary>
    /// Compares to three decimals, because an animated rect may stop a rounding error away from its
    /// target.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// Q runs the swap of inset and full view, E the split of the result. E moves the player's view
    /// only sideways, so the height of 0.7 left by Q remains, unlike in the real result where it is
    /// 0.
    /// </summary>
    [Fact]
    public void The_debug_keys_run_the_camera_transitions()
    {
        RunTo(5f);
        game.DebugKeysEnabled = true;
        game.Input.KeyDown(Key.Q);
        game.Step();
        game.Input.KeyUp(Key.Q);
        game.RunFor(1.5f);
        AssertRect(new Rect(0.7f, 0.7f, 1f, 1f), Race.playerCam.rect);
        AssertRect(new Rect(0f, 0f, 1f, 1f), OpponentCam.rect);
        game.Input.KeyDown(Key.E);
        game.Step();
        game.Input.KeyUp(Key.E);
        game.RunFor(2.5f);
        AssertRect(new Rect(0.5f, 0f, 1f, 1f), OpponentCam.rect);
        AssertRect(new Rect(-0.5f, 0.7f, 1f, 1f), Race.playerCam.rect);
    }

    // ---- Cutting ----------------------------------------------------------------------------------

    private FruitModel Fruit<T>(Vector3 at) where T : FruitSpawnerBase
    {
        var spawner = Object.FindObjectOfType<T>();
        var fruit = Object.Instantiate(spawner.fruitPrefab[0], at, Quaternion.Identity);
        fruit.SetActive(true);
        var rb = fruit.GetComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.velocity = Vector2.Zero;
        return fruit.GetComponent<FruitModel>();
    }

    /// <summary>
    /// Calls the fruit's trigger handler directly through reflection, which works whether the
    /// method is public or not and needs no physics step. If the handler is renamed, the lookup
    /// gives null and the call fails at run time, not at compile time.
    /// </summary>
    private static void Contact(FruitModel fruit, Collider2D blade) =>
        typeof(FruitModel).GetMethod("OnTriggerEnter2D", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .Invoke(fruit, new object[] { blade });

    /// <summary>
    /// A cut fruit has its first mesh renderer switched off. The search includes inactive children,
    /// so the answer doesn't depend on what is shown.
    /// </summary>
    private static bool Whole(FruitModel f) => f.GetComponentInChildren<MeshRenderer>(true).enabled;

    /// <summary>
    /// Each side is tried in its own turn and in the other's, plus the intro and the result. A
    /// contact at the wrong time must leave the fruit whole and both scores unchanged.
    /// </summary>
    [Theory]
    // time, whose blade touches the fruit, cut?
    [InlineData(1.5f, "player", false)]    // intro
    [InlineData(12f, "player", true)]
    [InlineData(12f, "bot", false)]
    [InlineData(31f, "player", false)]
    [InlineData(31f, "bot", true)]
    [InlineData(38f, "bot", false)]        // result
    public void Each_sides_fruit_counts_only_during_its_turn_and_pays_nothing(float at, string side, bool cut)
    {
        store.SetInt("money", 250);
        RunTo(at);
        // Other fruit may have been cut on the way to this time, so the scores are compared with
        // their values just before the contact.
        int playerBefore = Race.playerCountIndex, botBefore = Race.botCountIndex;
        bool player = side == "player";
        var blade = player ? Blade.instance.GetComponent<Collider2D>() : BladeAuto.instance.GetComponent<Collider2D>();
        // The fruit hangs at height 30, far above the -1.4 to 3.6 in which the automatic blade
        // picks its targets. The opponent's field is centred on x = -2346.
        var fruit = player ? Fruit<FruitSpawnerPlayer>(new Vector3(0, 30, 0)) : Fruit<FruitSpawnerDuello>(new Vector3(-2346, 30, 0));
        Contact(fruit, blade);
        Assert.Equal(!cut, Whole(fruit));
        Assert.Equal(playerBefore + (cut && player ? 1 : 0), Race.playerCountIndex);
        Assert.Equal(botBefore + (cut && !player ? 1 : 0), Race.botCountIndex);
        game.RunFor(0.3f);
        // Money and the item tag are checked after a further 0.3 s, so a delayed payment would be
        // caught too.
        Assert.Equal(250, store.GetInt("money"));
        Assert.Null(Object.FindObjectOfType<ItemTagLook>());
    }

    /// <summary>
    /// The count is set by hand to 17, and the text is compared with the count read after the
    /// frame, because a real cut may have made it 18.
    /// </summary>
    [Fact]
    public void The_live_score_follows_the_players_cuts()
    {
        RunTo(10f);
        Race.playerCountIndex = 17;
        game.Step();
        Assert.InRange(Race.playerCountIndex, 17, 18);      // a cut may land in the same frame
        Assert.Equal("YOUR\nSCORE\n" + Race.playerCountIndex, Race.playerCounter.text);
    }

    // ---- The player's blade -------------------------------------------------------------------------

    [Fact]
    public void The_race_blade_stays_inside_a_narrower_box()
    {
        // The player's turn has begun, so the drag counts. The pointer then travels 8000 pixels to
        // the right, far more than the box allows, and the blade has to stop at exactly 2.
        RunTo(4f);
        game.Input.PointerDown(540, 960);
        game.Step();
        for (int k = 0; k < 400; k++) { game.Input.PointerMove(540 + 20 * (k + 1), 960); game.Step(); }
        game.Input.PointerUp();
        game.Step();
        Assert.Equal(2f, Blade.instance.transform.localPosition.X);
    }

    /// <summary>
    /// Compares the same press in two phases. In the intro it acts as a drag from the old position,
    /// limited to 20 units a second, or a third of a unit in a frame of 1/60 s. In the turn it
    /// resets the start position, so the blade must not jump to the finger.
    /// </summary>
    [Fact]
    public void A_press_outside_the_players_turn_measures_from_the_last_drag_position()
    {
        var blade = Blade.instance;
        var before = blade.transform.localPosition;
        game.Input.PointerDown(700, 1200);         // intro: the press does not restart the drag, so the blade
        game.Step();                               // moves one capped step towards it from the old position
        var moved = blade.transform.localPosition - before;
        Assert.Equal(20f * game.FrameTime, moved.Length(), 3);
        Assert.True(moved.X > 0f && moved.Y > 0f);
        game.Input.PointerUp();
        game.Step();
        RunTo(5f);
        before = blade.transform.localPosition;
        game.Input.PointerDown(300, 500);          // in the turn a press restarts it: nothing moves
        game.Step();
        Assert.Equal(new Vector3(300, 500, 0), blade.startMousePosition);
        Assert.Equal(before, blade.transform.localPosition);
        game.Input.PointerUp();
        game.Step();
    }

    // ---- The automatic blade ------------------------------------------------------------------------

    [Fact]
    public void The_automatic_blade_waits_with_its_trigger_off_until_its_turn()
    {
        // 20 s is still the player's turn, so the blade has to rest at its starting point with no
        // collider and no trail.
        RunTo(20f);
        var auto = BladeAuto.instance;
        Assert.False(auto.circleCol.enabled);
        Assert.Null(auto.currentBladeTrail);
        Assert.Equal(new Vector2(-2346f, 1f), auto.rbBlade.position);
    }

    /// <summary>
    /// At ten units a second a frame of 1/60 s covers 1/6 of a unit, so a target 2 units away takes
    /// 12 frames. After 11 the blade is still short of it; after 12 it is there, and it must not
    /// overshoot in the half second that follows.
    /// </summary>
    [Fact]
    public void The_automatic_blade_glides_at_ten_units_a_second_and_stops_on_its_target()
    {
        RunTo(26.5f);
        var auto = BladeAuto.instance;
        Assert.True(auto.circleCol.enabled);
        // These routines pick new targets; left running, they could replace the one set below.
        auto.StopAllRoutines();                    // hold the target still
        var start = auto.rbBlade.position;
        auto.bladeAuto = new Vector3(start.X + 2f, start.Y, 0f);
        var last = start;
        for (int f = 0; f < 11; f++)
        {
            game.Step();
            var p = auto.rbBlade.position;
            // The factor 1.001 allows for float rounding in the distance.
            Assert.True(Vector2.Distance(last, p) <= 10f * game.FrameTime * 1.001f, $"frame {f} moved {Vector2.Distance(last, p)}");
            last = p;
        }
        Assert.True(auto.rbBlade.position.X < start.X + 2f);     // 11 frames: not there yet
        game.Step();                                              // 12 frames = 0.2 s: there, exactly
        Assert.Equal(start.X + 2f, auto.rbBlade.position.X, 3);
        game.RunFor(0.5f);
        Assert.Equal(start.X + 2f, auto.rbBlade.position.X, 3);   // and it waits there
    }

    /// <summary>
    /// Watches the target for 15 s from the start of the race, which shows that targets are drawn
    /// even before the blade's own turn. A change of value marks a new draw, and the opponent's
    /// field spans one unit either side of x = -2346.
    /// </summary>
    [Fact]
    public void The_automatic_blade_draws_its_targets_in_the_opponents_field_at_most_a_second_apart()
    {
        var auto = BladeAuto.instance;
        var targets = new List<(float t, Vector3 p)>();
        var last = auto.bladeAuto;
        for (int f = 0; f < 60 * 15; f++)
        {
            game.Step();
            if (auto.bladeAuto != last) { last = auto.bladeAuto; targets.Add((game.Time, last)); }
        }
        Assert.True(targets.Count >= 15);
        Assert.All(targets, x =>
        {
            Assert.InRange(x.p.X, -2347f, -2345f);
            Assert.InRange(x.p.Y, -1.4f, 3.6f);
            Assert.Equal(0f, x.p.Z);
        });
        // A draw is only seen at the end of a frame, so two frames are added to the one-second
        // limit.
        for (int i = 1; i < targets.Count; i++) Assert.InRange(targets[i].t - targets[i - 1].t, 0f, 1f + 2f / 60f);
    }

    /// <summary>
    /// By 35 s the blade has been cutting for about nine seconds. A trail made anew for each target
    /// would show up here as more than one child.
    /// </summary>
    [Fact]
    public void The_automatic_blade_carries_one_trail_however_long_it_cuts_and_is_hidden_at_the_result()
    {
        RunTo(35f);
        var auto = BladeAuto.instance;
        Assert.NotNull(auto.currentBladeTrail);
        Assert.Single(auto.GetComponentsInChildren<TrailRenderer>(true));
        Assert.Same(auto.transform, auto.currentBladeTrail.transform.parent);
        RunTo(37f);
        Assert.False(auto.gameObject.activeSelf);
    }

    // ---- Spawners -----------------------------------------------------------------------------------

    private int FruitIn(bool opponentsField)
    {
        int n = 0;
        foreach (var s in game.World.AllScenes())
            foreach (var root in s.rootObjects)
                foreach (var f in root.GetComponentsInChildren<FruitModel>())
                    if ((f.transform.position.X < -1000f) == opponentsField) n++;
        return n;
    }

    /// <summary>
    /// Looks just after each turn begins, at 3.05 s and 26.05 s, when no fruit may exist yet, and
    /// again once the spawner has run.
    /// </summary>
    [Fact]
    public void Each_spawner_starts_just_after_its_sides_turn_begins()
    {
        RunTo(3.05f);
        Assert.Equal(0, FruitIn(opponentsField: false));
        RunTo(6f);
        Assert.True(FruitIn(opponentsField: false) > 0);
        RunTo(26.05f);
        Assert.Equal(0, FruitIn(opponentsField: true));
        var spawner = Object.FindObjectOfType<FruitSpawnerDuello>();
        // The pending combo call shows whether the spawner has started: not at 26.05 s, but by
        // 26.3 s. With a delay of 2 to 5 s it must still be waiting at 28 s and has to have fired
        // by 31.4 s.
        Assert.True(spawner.IsCallPending(nameof(FruitSpawnerBase.ComboDelay)) == false);
        RunTo(26.3f);
        Assert.True(spawner.IsCallPending(nameof(FruitSpawnerBase.ComboDelay)));
        RunTo(28.0f);
        Assert.True(spawner.IsCallPending(nameof(FruitSpawnerBase.ComboDelay)));   // the first combo comes 2..5 s after the start
        RunTo(31.4f);
        Assert.False(spawner.IsCallPending(nameof(FruitSpawnerBase.ComboDelay)));
        Assert.True(FruitIn(opponentsField: true) > 0);
    }

    // ---- Result and hand-over -----------------------------------------------------------------------

    [Fact]
    public void The_result_shows_the_drawn_outcome_consistently_and_then_loads_the_sword_fight()
    {
        store.SetInt("strengthLevel", 4);
        store.SetInt("staminaLevel", 2);
        RunTo(35f);
        // Set during the opponent's turn, when the player can't cut, so the 12 is still there at
        // the result.
        Race.playerCountIndex = 12;
        RunTo(38f);
        Assert.True(Race.MatchFinished);
        Assert.NotEqual(Race.win, Race.lose);
        Assert.False(Race.goBackButton.activeSelf);
        Assert.False(Race.bladePlayer.activeSelf);
        Assert.False(Shown(Race.playerCounter));
        Assert.Equal("4", Race.playerStr.text);
        Assert.Equal("2", Race.playerStam.text);
        Assert.Equal("YOUR\nSCORE\n12", Race.playerCounterEndScore.text);
        Assert.True(Shown(Race.playerCounterEndScore) && Shown(Race.botCounterEndScore) && Shown(Race.versusImage));
        var bot = Race.botCounterEndScore.text;
        Assert.StartsWith("OPPONENT'S\nSCORE\n", bot);
        int botScore = int.Parse(bot["OPPONENT'S\nSCORE\n".Length..]);
        Assert.Equal(Race.win, Shown(Race.youWinImage));
        Assert.Equal(Race.lose, Shown(Race.youLostImage));
        Assert.False(Race.player.activeSelf);
        Assert.Equal(Race.win, Race.playerWin.activeSelf);
        Assert.Equal(Race.lose, Race.playerLose.activeSelf);
        Assert.Equal(Race.lose, OpponentChild(ChildSlots.OpponentWins).activeSelf);
        Assert.Equal(Race.win, OpponentChild(ChildSlots.OpponentLoses).activeSelf);
        // The margin is 5 to 9 fruit: a won race shows 12 - 9 to 12 - 5, a lost one 12 + 5 to 12 +
        // 9.
        if (Race.win) Assert.InRange(botScore, 3, 7); else Assert.InRange(botScore, 17, 21);
        Assert.Equal(Race.win ? 1 : 0, store.GetInt("duelWins"));

        game.RunUntil(() => game.ActiveScene.name == "Level 1", 6f);
        // Both halves of the race must be gone, the manager as well as the opponent's scene loaded
        // beside it.
        Assert.Null(DuelloManager.instance);
        Assert.Null(SceneManager.GetSceneByName("Level 3"));
    }

    /// <summary>
    /// An expected outcome of 7 matches no odds, so neither side wins. The race must still reach
    /// the sword fight, and the win counter must not even be created.
    /// </summary>
    [Fact]
    public void An_undecided_race_shows_no_pose_no_badge_no_opponent_score_and_counts_no_win()
    {
        store.SetInt("results", 7);
        store.SetInt("isBotStronger", 1);
        RunTo(38f);
        Assert.False(Race.win || Race.lose);
        Assert.True(Race.player.activeSelf);
        Assert.False(Race.playerWin.activeSelf || Race.playerLose.activeSelf);
        Assert.False(OpponentChild(ChildSlots.OpponentWins).activeSelf || OpponentChild(ChildSlots.OpponentLoses).activeSelf);
        Assert.False(Shown(Race.youWinImage) || Shown(Race.youLostImage));
        Assert.Equal("", Race.botCounterEndScore.text);
        Assert.False(store.HasKey("duelWins"));
        game.RunUntil(() => game.ActiveScene.name == "Level 1", 6f);
        Assert.Equal(6, store.GetInt("strBot"));          // not renewed: the opponent was the stronger one
        Assert.Equal(3, store.GetInt("aicolor"));
    }

    /// <summary>
    /// Two fruit less a margin of 5 to 9 would be negative, so the shown score has to stop at 0.
    /// Each pass disposes the running game and starts a new one with the next seed on the same
    /// store, until a race is won.
    /// </summary>
    [Fact]
    public void A_won_race_with_few_fruit_shows_the_opponents_score_as_zero_not_below()
    {
        // Favoured odds win nine races in ten; the seeds make it repeatable.
        for (int seed = 1; seed <= 8; seed++)
        {
            // Written again on each pass, so that every race starts with the favoured odds
            // whatever the last one left in the store.
            store.SetInt("results", 2);
            game.Dispose();
            game = Testing.HeadlessGame.Start(store, seed: seed, startScene: 2);
            game.PressGuards = false;
            RunTo(35f);
            Race.playerCountIndex = 2;
            RunTo(37f);
            if (!Race.win) continue;
            Assert.Equal("OPPONENT'S\nSCORE\n0", Race.botCounterEndScore.text);
            Assert.Equal("YOUR\nSCORE\n2", Race.playerCounterEndScore.text);
            return;
        }
        Assert.Fail("no won race in eight seeds at 90 % odds");
    }

    /// <summary>
    /// A winner's rival is shown the margin below the player's score, a loser's rival the margin
    /// above it. Only the subtraction can pass zero, as in 8 - 9.
    /// </summary>
    [Theory]
    // player's score, won, margin → shown opponent score
    [InlineData(12, true, 9, 3)]
    [InlineData(12, true, 5, 7)]
    [InlineData(8, true, 9, 0)]      // would be −1: a count of fruit is never negative
    [InlineData(0, true, 5, 0)]
    [InlineData(31, false, 5, 36)]
    [InlineData(31, false, 9, 40)]
    public void The_opponents_shown_score_sits_the_margin_away_and_never_below_zero(int player, bool won, int margin, int shown) =>
        Assert.Equal(shown, DuelloManager.ShownOpponentScore(player, won, margin));

    /// <summary>
    /// With 4000 draws the share strays by less than 0.01 as a rule, so 0.03 either way is wide
    /// enough for chance and narrow enough to tell 0.5, 0.7 and 0.9 apart. The fixed seed makes the
    /// result repeatable.
    /// </summary>
    [Theory]
    // stored expected outcome → share of won races over many draws (undecided: neither ever)
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.9f)]
    public void The_winner_is_drawn_with_the_odds_of_the_expected_outcome(int results, float odds)
    {
        Rng.Seed(5);
        int wins = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            Race.Decide(results);
            Assert.NotEqual(Race.win, Race.lose);
            if (Race.win) wins++;
        }
        Assert.InRange(wins / (float)n, odds - 0.03f, odds + 0.03f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Any_other_expected_outcome_leaves_the_race_undecided(int results)
    {
        // Preset to true, so the test fails if Decide merely leaves the old result standing.
        Race.win = true;
        Race.Decide(results);
        Assert.False(Race.win);
        Assert.False(Race.lose);
    }

    /// <summary>
    /// The opponent is renewed when it was the weaker one (0), or when it was at 1 and the player
    /// won. Renewing removes strBot, moves the colour on by one with 9 wrapping to 0, and leaves
    /// the strength at 1. A lost race at 1 keeps the opponent, and so does strength 2 even after a
    /// win.
    /// </summary>
    [Theory]
    // isBotStronger, won, aicolor → isBotStronger, strBot kept, aicolor
    [InlineData(1, true, 9, 1, false, 0)]
    [InlineData(1, true, 4, 1, false, 5)]
    [InlineData(1, false, 4, 1, true, 4)]
    [InlineData(0, false, 3, 1, false, 4)]
    [InlineData(0, true, 9, 1, false, 0)]
    [InlineData(2, true, 5, 2, true, 5)]
    public void Goback_renews_the_opponent_when_due_and_loads_the_fight(int stronger, bool won, int color,
        int strongerAfter, bool strBotKept, int colorAfter)
    {
        store.SetInt("isBotStronger", stronger);
        store.SetInt("aicolor", color);
        // Set by hand, so that Goback can be tried with either outcome without running the race to
        // its end.
        Race.win = won;
        Race.lose = !won;
        Race.Goback();
        Assert.Equal(strongerAfter, store.GetInt("isBotStronger"));
        Assert.Equal(strBotKept, store.HasKey("strBot"));
        Assert.Equal(colorAfter, store.GetInt("aicolor"));
        game.Step();
        Assert.Equal("Level 1", game.ActiveScene.name);
        Assert.Equal(4, game.ActiveScene.buildIndex);
    }

    // ---- Back ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData("race input")]
    [InlineData("countdown")]
    public void Back_from_the_race_returns_to_the_training_scene_not_to_a_slicing_run(string which)
    {
        store.SetInt("TopLevelText", 3);
        if (which == "race input") InputController.instance.Back(); else InputControllerDuello.instance.Back();
        game.Step();
        Assert.Equal(0, game.ActiveScene.buildIndex);
        Assert.Equal(3, store.GetInt("TopLevelText"));
    }

    [Fact]
    public void The_back_button_of_the_race_goes_to_the_training_scene()
    {
        game.Click(Race.goBackButton);
        game.Step(2);
        Assert.Equal(0, game.ActiveScene.buildIndex);
    }
}

/// <summary>The way in: the duel panel's GO! button opens the race.</summary>
public class FruitRaceEntryTests : GameTest
{
    public FruitRaceEntryTests() : base(s => s.SetInt("duello", 2)) { }

    /// <summary>
    /// Goes in through the real button, unlike the tests above, which boot straight into the race.
    /// The three frames give both scenes time to load.
    /// </summary>
    [Fact]
    public void GO_in_the_duel_panel_opens_the_race_with_the_opponents_half_beside_it()
    {
        game.RunFor(0.3f);
        UIManager.instance.DuelloScene();
        game.Step();
        game.Click(GameObjectNamed("GoDuello"));
        game.Step(3);
        Assert.Equal("SwordDuello", game.ActiveScene.name);
        Assert.Equal(2, game.ActiveScene.buildIndex);
        Assert.NotNull(SceneManager.GetSceneByName("Level 3"));
        // Checked in the log as well, since a scene missing from the build list is reported there.
        Assert.DoesNotContain(game.Log, l => l.text.Contains("not in the build list"));
    }
}
