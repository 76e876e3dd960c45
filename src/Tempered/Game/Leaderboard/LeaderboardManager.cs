using Tempered.Services;
using System.Numerics;

namespace Tempered.Game.Leaderboard;

/// <summary>
/// The ranking card of the win panel. Each time it becomes active the player's row climbs: the rank number
/// drops by a step that shrinks as the rank improves, forty made-up rows stream past under a blur, and three
/// fresh rivals take the places just above the player. The first time it becomes active in a scene the
/// player's score rises once. Everything it changes lives in <see cref="LeaderboardData"/>; nothing is stored.
/// </summary>
public sealed class LeaderboardManager : Component
{
    /// <summary>Rows that stream past during a climb.</summary>
    public const int ScrollRows = 40;
    /// <summary>The three rivals above the player are named from this entry of the table on.</summary>
    public const int FirstRivalName = 5;

    public string[] names =
    {
        "Arthur", "Nyssa", "Aaron", "Heather", "Upton", "Robert", "Eric", "Susan", "Hayes", "Geraldine",
        "Xander", "Palmer", "Sacha", "Leila", "Gay", "Martena", "Tatyana", "Brenden", "Robin", "Phillip",
        "Samantha", "Amy", "Zephania", "Finn", "Echo", "Halla", "Arden", "Fitzgerald", "Hedley", "Yoko",
        "Timothy", "Xanthus", "Jane", "Kareem", "Grady", "Ocean", "Baxter", "Fiona", "Winifred", "Sawyer",
        "Jonah", "Cailin", "Isaac", "Caesar", "Morgan", "Barry", "Ivory", "Clinton", "Nell", "Nadine",
        "Dustin", "Demetrius", "Harding", "Josiah", "David", "Astra", "Sonia", "Hiroko", "Lillian", "Noelani",
        "Mariko", "Casey", "Phelan", "Maribel", "Quamar", "Kareem", "Samantha", "Florence", "Murphy", "Freya",
        "Alea", "Camden", "Dolan", "Delphine", "Charissa", "Briar", "Lila", "Tyler", "Merritt", "Beau",
        "Tucker", "Nathaniel", "Leah", "Sloane", "Ursula", "Gillian", "Victor", "Zelenia", "Eagan", "Caesar",
        "Jada", "Oleg", "Sloane", "Alana", "Astra", "Brett", "Autumn", "Aquila", "Lois", "Ima",
        "Naida", "Colt", "Riley", "Hashim", "Minerva", "Madeson", "Samson", "Molly", "Ralph", "Farrah",
        "Gay", "Riley", "Laith", "Nita", "Adele", "Kenyon", "Hamish", "Fitzgerald", "Maya", "Abdul",
        "Gil", "Ila", "Irene", "Cooper", "Yoko", "Joshua", "Tallulah", "Donna", "Zeus", "Caldwell",
        "Hakeem", "Merrill", "Patience", "Germane", "Virginia", "Jayme", "Mari", "Quon", "Finn", "Kellie",
        "Melodie", "Holmes", "Vernon", "Pascale", "Grant", "Shelby", "Keiko", "Amery", "Shelby", "Vernon",
        "Eve", "Evangeline", "Ronan", "Carson", "Piper", "Jillian", "Troy", "Tyler", "Allen", "Ulla",
        "Aquila", "Melinda", "Winifred", "Kessie", "Seth", "Stella", "Sara", "Buckminster", "Piper", "Robert",
        "Brett", "Phoebe", "Carl", "Channing", "Tana", "Adria", "Uriel", "Jasper", "Laurel", "Fulton",
        "Ryan", "Aquila", "Zephania", "Vincent", "Rudyard", "Kasper", "William", "Elaine", "Hadassah", "Danielle",
        "Chancellor", "Xandra", "Ezekiel", "Buffy", "Robert", "Arden", "Tamekah", "Aimee", "Priscilla", "Beau",
    };

    /// <summary>Flag pictures; entry 0 is the player's.</summary>
    public Sprite[] flags = Array.Empty<Sprite>();
    /// <summary>Where streaming rows enter and leave (positions in <see cref="scrollCellsParent"/>).</summary>
    public RectTransform cellTop, cellDown;
    public LeaderboardCell cell_1, cell_2, cell_3;
    public LeaderboardCell cell_Player;
    public GameObject blurredImage;
    /// <summary>The template of a streaming row (inactive; it carries a <see cref="LeaderboardCell"/>).</summary>
    public GameObject cellPrefab;
    public GameObject scrollCellsParent;
    public LeaderboardData LeaderboardData;

    private bool _filled;

    protected override void OnEnable()
    {
        StartRoutine(LeaderBoardAnimation(true));
        if (_filled) return;
        _filled = true;
        FillRows();
    }

    /// <summary>Starts a climb (a win) or a slide (a loss); for buttons and scenes to call.</summary>
    public void PlayLeaderBoard(bool isWin) => StartRoutine(LeaderBoardAnimation(isWin));

    private void FillRows()
    {
        var d = LeaderboardData;
        d.player_score = Wallet.SaturatingAdd(d.player_score, Rng.RangeInclusive(123, 1233));
        if (cell_Player != null) cell_Player.Show(PlayerName(d), d.player_order, d.player_score, FlagAt(0));
        ShowRivals(d);
    }

    private void ShowRivals(LeaderboardData d)
    {
        if (cell_1 != null) cell_1.Show(d.cell1_name, d.cell1_order, d.cell1_score, FlagAt(d.cell1_flag));
        if (cell_2 != null) cell_2.Show(d.cell2_name, d.cell2_order, d.cell2_score, FlagAt(d.cell2_flag));
        if (cell_3 != null) cell_3.Show(d.cell3_name, d.cell3_order, d.cell3_score, FlagAt(d.cell3_flag));
    }

    private Sprite FlagAt(int i) => i >= 0 && i < flags.Length ? flags[i] : null;

    /// <summary>
    /// A rival's flag: any entry but the first, which is the player's own emblem and would make a stranger's
    /// row read as the player's. With no other entry a rival shows no flag (-1).
    /// </summary>
    public int RandomFlag() => flags.Length <= 1 ? -1 : Rng.RangeInclusive(1, flags.Length - 1);

    /// <summary>A streaming row: a copy of the template with a random name, rank, score and flag, at <paramref name="position"/>.</summary>
    public GameObject CreateNewCell(Vector3 position)
    {
        var row = Instantiate(cellPrefab, scrollCellsParent.transform);
        row.SetActive(true);
        var cell = row.GetComponent<LeaderboardCell>();
        cell.Show(names[Rng.RangeInclusive(0, names.Length - 1)], Rng.RangeInclusive(5, 999), Rng.RangeInclusive(500, 4999), FlagAt(RandomFlag()));
        var rt = row.rectTransform;
        if (rt != null) rt.anchoredPosition = new Vector2(position.X, position.Y);
        else row.transform.localPosition = position;
        return row;
    }

    /// <summary>
    /// The player's next rank number. A win lifts the rank by a step that shrinks as it improves and stops
    /// below 1000; a loss moves it by 10..49, down again from 18000 on.
    /// </summary>
    public static int NextRank(bool isWin, int p)
    {
        if (!isWin) return p <= 17999 ? p + Rng.RangeInclusive(10, 49) : p - Rng.RangeInclusive(10, 49);
        if (p >= 15000) return p - Rng.RangeInclusive(50, 249);
        if (p >= 10000) return p - Rng.RangeInclusive(30, 199);
        if (p >= 5000) return p - Rng.RangeInclusive(20, 149);
        if (p >= 1000) return p - Rng.RangeInclusive(2, 99);
        return p;
    }

    /// <summary>The climb: the rank moves, rows stream past under the blur, new rivals settle above the player.</summary>
    public IEnumerator<Wait> LeaderBoardAnimation(bool isWin)
    {
        yield return Wait.Seconds(0.5f);
        var d = LeaderboardData;
        SetRivalsActive(false);
        if (cell_Player != null) cell_Player.transform.ScaleTo(1.1f, 0.2f);
        d.player_order = NextRank(isWin, d.player_order);
        yield return Wait.Seconds(0.01f);

        if (blurredImage != null) blurredImage.SetActive(true);
        var from = isWin ? cellTop : cellDown;
        var to = isWin ? cellDown : cellTop;
        for (int i = 0; i < ScrollRows; i++)
        {
            var row = CreateNewCell(new Vector3(from.anchoredPosition, 0f));
            row.rectTransform.AnchorMoveTo(new Vector2(from.anchoredPosition.X, to.anchoredPosition.Y), 0.2f);
            Destroy(row, 0.5f);
            yield return Wait.Seconds(0.01f);
        }

        int p = d.player_order;
        (d.cell1_name, d.cell1_order, d.cell1_score, d.cell1_flag) = Rival(p - 3, d.player_score, 1000, 1199);
        (d.cell2_name, d.cell2_order, d.cell2_score, d.cell2_flag) = Rival(p - 2, d.player_score, 700, 899);
        (d.cell3_name, d.cell3_order, d.cell3_score, d.cell3_flag) = Rival(p - 1, d.player_score, 300, 599);
        ShowRivals(d);
        SetRivalsActive(true);

        if (cell_Player != null)
        {
            cell_Player.transform.ScaleTo(1f, 0.2f);
            cell_Player.Show(PlayerName(d), p, d.player_score, FlagAt(0));
        }
        if (blurredImage != null) blurredImage.SetActive(false);
    }

    /// <summary>The player's row: their own name when the record has one, else "You" in their language.</summary>
    public static string PlayerName(LeaderboardData d) =>
        string.IsNullOrEmpty(d.player_name) ? I18nManager.Tr("ranking.you") : d.player_name;

    /// <summary>A name for a rival above the player: any entry of the table but the first five.</summary>
    public string RivalName() => names[Rng.RangeInclusive(FirstRivalName, names.Length - 1)];

    private (string name, int order, int score, int flag) Rival(int rank, int playerScore, int leadMin, int leadMax) =>
        (RivalName(), rank,
         Wallet.SaturatingAdd(playerScore, Rng.RangeInclusive(leadMin, leadMax)), RandomFlag());

    private void SetRivalsActive(bool on)
    {
        if (cell_1 != null) cell_1.gameObject.SetActive(on);
        if (cell_2 != null) cell_2.gameObject.SetActive(on);
        if (cell_3 != null) cell_3.gameObject.SetActive(on);
    }
}
