using Tempered.Services;
namespace Tempered.Game.Leaderboard;

/// <summary>One row of the ranking: flag, rank number, name and score.</summary>
public sealed class LeaderboardCell : Component
{
    public Image flag;
    public Text order;
    // The row's name label; the object's own name stays reachable through gameObject.name.
    public new Text name;
    public Text score;

    /// <summary>Writes a row in one go (a text is only rebuilt when its value changed).</summary>
    public void Show(string who, int rank, int points, Sprite flagSprite)
    {
        SetText(name, who);
        SetText(order, Number(rank));
        SetText(score, Number(points));
        if (flag != null) flag.sprite = flagSprite;
    }

    private static void SetText(Text t, string value)
    {
        if (t != null && t.text != value) t.text = value;
    }

    // Ranks and scores run to five digits: grouped as the player's language writes them.
    private static string Number(int n) => I18nManager.Number(n);
}
