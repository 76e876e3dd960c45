/*
 * Checks the leaderboard's ranking rules and the card that plays them out after a fight. The first
 * class calls the rank step directly with many random draws, while the second drives a running
 * game through a win, the panel, the blurred climb and the settled rows. Its tests share one
 * inherited game and board, so order matters: the fight has to be won and the panel shown before a
 * climb can be awaited, and a further climb is started by calling PlayLeaderBoard on the open
 * card. Lower rank numbers are better, so a winning climb makes player_order smaller.
 */
using Tempered.Services;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Tests.Duel;

public class RankStepTests
{
    /// <summary>
    /// The rows pair up at the band edges. A win takes off 50 to 249 from 15000 up (15000 gives
    /// 14751 to 14950), 30 to 199 from 10000, 20 to 149 from 5000, 2 to 99 from 1000, and nothing
    /// below that. A loss adds 10 to 49 under 18000, but from 18000 up it takes 10 to 49 off, hence
    /// 17951 to 17990.
    /// </summary>
    [Theory]
    // win?, rank before → lowest and highest rank after
    [InlineData(true, 15000, 14751, 14950)]
    [InlineData(true, 20000, 19751, 19950)]
    [InlineData(true, 14999, 14800, 14969)]
    [InlineData(true, 10000, 9801, 9970)]
    [InlineData(true, 9999, 9850, 9979)]
    [InlineData(true, 5000, 4851, 4980)]
    [InlineData(true, 4999, 4900, 4997)]
    [InlineData(true, 1000, 901, 998)]
    [InlineData(true, 999, 999, 999)]
    [InlineData(true, 5, 5, 5)]
    [InlineData(false, 18000, 17951, 17990)]
    [InlineData(false, 17999, 18009, 18048)]
    [InlineData(false, 500, 510, 549)]
    public void The_rank_moves_by_the_band_it_is_in(bool isWin, int rank, int lowest, int highest)
    {
        // A fixed seed makes the draws repeatable. The widest band holds 200 values, so 4000 draws
        // hit each about 20 times on average, enough to expect both ends to turn up.
        Rng.Seed(11);
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            int next = LeaderboardManager.NextRank(isWin, rank);
            min = Math.Min(min, next);
            max = Math.Max(max, next);
        }
        // Every draw inside the band, and the band's two ends reached.
        Assert.Equal((lowest, highest), (min, max));
    }
}

public class LeaderboardClimbTests : ResultsTest
{
    /// <summary>
    /// These must match the first five entries of the board's name table, which RivalName skips;
    /// reordering that table means changing this list too.
    /// </summary>
    private static readonly string[] NeverRivals = { "Arthur", "Nyssa", "Aaron", "Heather", "Upton" };

    /// <summary>
    /// Goes through Board at every use instead of keeping a reference, which matters to the test
    /// that restarts the game and then reads the record again.
    /// </summary>
    private LeaderboardData Record => Board.LeaderboardData;

    /// <summary>Shows the win panel, which wakes the ranking card; runs until its climb is over.</summary>
    private void WinAndClimb()
    {
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        RunClimb();
    }

    /// <summary>
    /// Call this once a climb has been started, or while its blur is already up, in which case the
    /// first wait is met at once. The second wait also asks for cell_1, because the rival rows are
    /// hidden during the climb and their return marks the new standing. The closing 1.1 seconds
    /// come to 0.55 of game time, just past a streaming row's half second.
    /// </summary>
    private void RunClimb()
    {
        game.RunUntil(() => Board.blurredImage.activeSelf, 2f, "the climb to start streaming");
        game.RunUntil(() => !Board.blurredImage.activeSelf && Board.cell_1.gameObject.activeSelf, 5f, "the climb to end");
        game.RunFor(1.1f);     // the last streaming rows go (half a second of game time, at the panel's half speed)
    }

    /// <summary>A number as the card shows it, in English: digit groups from four digits up.</summary>
    private static int Shown(Text t) =>
        int.Parse(t.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_authored_record_starts_far_down_with_three_rivals_just_above()
    {
        var d = LeaderboardRecord.Authored();
        Assert.InRange(d.player_order, 10_000, 99_999);
        Assert.Equal((d.player_order - 3, d.player_order - 2, d.player_order - 1), (d.cell1_order, d.cell2_order, d.cell3_order));
        Assert.True(d.cell1_score > d.cell2_score && d.cell2_score > d.cell3_score && d.cell3_score > d.player_score);
        Assert.DoesNotContain(d.cell1_name, NeverRivals);
        Assert.InRange(d.cell1_flag, 0, Flags.All().Length - 1);
    }

    [Fact]
    public void The_card_fills_its_rows_from_the_record_when_it_first_shows()
    {
        // Taken before the win, since the score has already gone up by 123 to 1233 when the panel
        // is first seen.
        int scoreBefore = Record.player_score;
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        Assert.InRange(Record.player_score, scoreBefore + 123, scoreBefore + 1233);
        Assert.Equal(I18nManager.Number(Record.player_score), Board.cell_Player.score.text);
        Assert.Equal(LeaderboardManager.PlayerName(Record), Board.cell_Player.name.text);
        Assert.Same(Board.flags[0], Board.cell_Player.flag.sprite);
        Assert.Equal(Record.cell2_name, Board.cell_2.name.text);
        Assert.Equal(I18nManager.Number(Record.cell2_order), Board.cell_2.order.text);
        Assert.Same(Board.flags[Record.cell2_flag], Board.cell_2.flag.sprite);
    }

    [Fact]
    public void During_the_climb_rows_stream_past_under_the_blur_and_the_player_row_swells()
    {
        var scroll = Board.scrollCellsParent.transform;
        // The scroll parent has children of its own besides the streaming rows, so live rows are
        // counted as the difference from this number.
        int before = scroll.childCount;
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        game.RunUntil(() => Board.blurredImage.activeSelf, 2f);
        Assert.False(Board.cell_1.gameObject.activeSelf);
        Assert.False(Board.cell_3.gameObject.activeSelf);
        game.RunFor(0.3f);
        Assert.True(Board.cell_Player.transform.localScale.X > 1.05f);
        // Rows come and go: some are alive, none older than half a second of game time.
        int alive = scroll.childCount - before;
        Assert.InRange(alive, 5, LeaderboardManager.ScrollRows);
        var row = scroll.GetChild(scroll.childCount - 1).GetComponent<LeaderboardCell>();
        Assert.InRange(Shown(row.order), 5, 999);
        Assert.InRange(Shown(row.score), 500, 4999);
        Assert.Contains(row.name.text, Board.names);

        // The blur is still up here, so this only waits out the rest of the climb. The child count
        // must then return to its starting value, which shows that the streamed rows were removed
        // and not merely hidden.
        RunClimb();
        Assert.Equal(before, scroll.childCount);
        Assert.Equal(1f, Board.cell_Player.transform.localScale.X, 3);
        Assert.True(Board.cell_2.gameObject.activeSelf);
    }

    [Fact]
    public void Rows_still_streaming_when_the_blur_lifts_stay_under_the_new_rivals_and_the_player()
    {
        // RunClimb would not do here: its closing wait lets the last streaming rows expire, and
        // the overlap under test would be gone.
        WinAndClimbUntilTheBlurLifts();
        var scroll = Board.scrollCellsParent.transform;
        Assert.True(scroll.childCount > 2, "no streaming row was left when the blur lifted");
        // Later siblings are drawn on top, so a rival row has to come after both the scroll parent
        // and the blur. With those at 4 and 6, for example, a row needs index 7 or more.
        int under = Math.Max(scroll.GetSiblingIndex(), Board.blurredImage.transform.GetSiblingIndex());
        foreach (var row in new[] { Board.cell_1, Board.cell_2, Board.cell_3 })
            Assert.True(row.transform.GetSiblingIndex() > under, $"{row.gameObject.name} is drawn under the streaming rows");
        Assert.Equal(Board.transform.childCount - 1, Board.cell_Player.transform.GetSiblingIndex());
    }

    private void WinAndClimbUntilTheBlurLifts()
    {
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        game.RunUntil(() => Board.blurredImage.activeSelf, 2f);
        game.RunUntil(() => !Board.blurredImage.activeSelf, 5f);
    }

    [Fact]
    public void After_the_climb_new_rivals_sit_just_above_the_player_in_order_and_never_from_the_first_five_names()
    {
        // Six wins draw 18 names. Rivals that were kept from one win to the next would leave only
        // three in the set, so more than six proves fresh draws while still allowing some repeats.
        var seen = new HashSet<string>();
        for (int win = 0; win < 6; win++)
        {
            // The first win opens the panel, which starts the climb itself; later rounds replay it
            // on the card already showing.
            if (win == 0) WinAndClimb();
            else { Board.PlayLeaderBoard(true); RunClimb(); }
            var d = Record;
            int p = d.player_order;
            Assert.Equal((p - 3, p - 2, p - 1), (d.cell1_order, d.cell2_order, d.cell3_order));
            Assert.True(d.cell1_score > d.cell2_score, "row 1 outscores row 2");
            Assert.True(d.cell2_score > d.cell3_score, "row 2 outscores row 3");
            Assert.True(d.cell3_score > d.player_score, "row 3 outscores the player");
            Assert.InRange(d.cell1_score - d.player_score, 1000, 1199);
            Assert.InRange(d.cell3_score - d.player_score, 300, 599);
            foreach (var n in new[] { d.cell1_name, d.cell2_name, d.cell3_name })
            {
                Assert.DoesNotContain(n, NeverRivals);
                seen.Add(n);
            }
            Assert.Equal(I18nManager.Number(p), Board.cell_Player.order.text);
            Assert.Equal(d.cell1_name, Board.cell_1.name.text);
            Assert.Equal(I18nManager.Number(d.cell3_score), Board.cell_3.score.text);
        }
        Assert.True(seen.Count > 6, "rivals are drawn, not repeated");
    }

    [Fact]
    public void Rival_names_come_from_the_whole_table_but_its_first_five_entries()
    {
        var board = Board;
        Assert.Equal(200, board.names.Length);
        var drawn = new HashSet<string>();
        // With 195 entries allowed, 5000 draws reach each about 25 times on average, so a missing
        // name points to the range and not to luck. The final count uses distinct names because
        // the set would merge any duplicates in the table.
        for (int i = 0; i < 5000; i++) drawn.Add(board.RivalName());
        foreach (var n in NeverRivals) Assert.DoesNotContain(n, drawn);
        Assert.Contains("Robert", drawn);          // entry 5, the first allowed
        Assert.Contains("Priscilla", drawn);       // entry 198
        Assert.Equal(board.names.Skip(5).Distinct().Count(), drawn.Count);
    }

    [Fact]
    public void A_rank_below_a_thousand_stays_yet_the_rivals_are_renewed()
    {
        // Set before the win, as showing the panel starts the climb. 999 is the highest rank a win
        // leaves alone, so the new rivals must land on 996 to 998.
        Record.player_order = 999;
        WinAndClimb();
        Assert.Equal(999, Record.player_order);
        Assert.Equal((996, 997, 998), (Record.cell1_order, Record.cell2_order, Record.cell3_order));
    }

    [Fact]
    public void The_score_rises_once_per_fight_scene_but_the_rank_climbs_with_every_showing()
    {
        WinAndClimb();
        int score = Record.player_score, rank = Record.player_order;
        Board.PlayLeaderBoard(true);
        RunClimb();
        Assert.Equal(score, Record.player_score);
        Assert.True(Record.player_order < rank);
    }

    [Fact]
    public void Consecutive_wins_keep_climbing_within_a_run_but_nothing_is_stored()
    {
        // The comparison needs values that play does not change; if this were the live record, it
        // would move along with the rank and the range check below would fail.
        var authored = LeaderboardRecord.Authored();
        WinAndClimb();
        int first = Record.player_order;
        // A step of 50 to 249 belongs to ranks from 15000 up, so an authored rank lowered to, say,
        // 14000 would step by 30 to 199 and could break this check.
        Assert.InRange(first, authored.player_order - 249, authored.player_order - 50);
        ui.GoFirstScene();
        game.Step(3);

        EnterFight();
        WinAndClimb();
        Assert.True(Record.player_order < first, "the second win climbs on from the first");
        Assert.True(Record.player_score >= authored.player_score + 2 * 123, "each fight scene raised the score once");

        // The ranking lives with the running game: a restart on the same store starts from the authored values.
        Restart();
        // The record is read before any win in the new fight, because showing the win panel would
        // already raise the score.
        EnterFight();
        Assert.Equal((authored.player_order, authored.player_score), (Record.player_order, Record.player_score));
    }

    [Fact]
    public void A_losing_slide_moves_rows_the_other_way_and_drops_the_rank()
    {
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        RunClimb();
        int rank = Record.player_order;       // below 18000: a loss pushes it down the table
        Board.PlayLeaderBoard(false);
        game.RunFor(0.6f);
        var scroll = Board.scrollCellsParent.transform;
        var row = (RectTransform)scroll.GetChild(scroll.childCount - 1);
        // Y grows upwards, so rows sliding down from cellTop must be at or below it; the small
        // margin absorbs rounding.
        Assert.True(row.anchoredPosition.Y <= Board.cellTop.anchoredPosition.Y + 0.01f);
        RunClimb();
        Assert.InRange(Record.player_order, rank + 10, rank + 49);
    }
    [Fact]
    public void Only_the_player_row_carries_the_player_emblem_streaming_rows_and_new_rivals_included()
    {
        var own = Board.flags[0];
        var scroll = Board.scrollCellsParent.transform;
        int streamed = 0;
        StartWin();
        game.RunUntil(() => ui.Winpanel.activeSelf, 3f);
        game.RunUntil(() => Board.blurredImage.activeSelf, 2f);
        // Watch every streaming row while the climb runs; forty of them with a dozen flags would show the
        // player's emblem by chance many times over.
        while (Board.blurredImage.activeSelf && game.Time < 60f)
        {
            for (int i = 0; i < scroll.childCount; i++)
            {
                var cell = scroll.GetChild(i).GetComponent<LeaderboardCell>();
                // Skips children that are not streaming rows: those without a cell component, the
                // prefab the rows are made from, and inactive ones.
                if (cell == null || cell.gameObject == Board.cellPrefab || !cell.gameObject.activeSelf) continue;
                Assert.NotSame(own, cell.flag.sprite);
                // Counts sightings, not separate rows: a row alive for ten steps adds ten. The
                // total checked after the loop keeps the test from passing with nothing inspected.
                streamed++;
            }
            game.Step();
        }
        Assert.True(streamed >= LeaderboardManager.ScrollRows, $"only {streamed} streaming rows seen");
        game.RunUntil(() => Board.cell_1.gameObject.activeSelf, 3f);
        foreach (var rival in new[] { Board.cell_1, Board.cell_2, Board.cell_3 }) Assert.NotSame(own, rival.flag.sprite);
        Assert.Same(own, Board.cell_Player.flag.sprite);
        // Index 0 is the player's emblem, so rivals start at 1; this also rules out the -1 that
        // stands for no flag.
        foreach (var f in new[] { Record.cell1_flag, Record.cell2_flag, Record.cell3_flag }) Assert.InRange(f, 1, Board.flags.Length - 1);
    }

    [Fact]
    public void With_the_player_flag_alone_a_rival_shows_no_flag_rather_than_the_player_one()
    {
        // Leaves only index 0, so no index remains for a rival and RandomFlag has to answer -1
        // instead of falling back to 0.
        Board.flags = new[] { Board.flags[0] };
        Assert.Equal(-1, Board.RandomFlag());
    }
}
