using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// During the opponent's turn the player's own live score is hidden; under the "YOU" of the corner view this
/// line keeps it on screen as the score the opponent has to beat. (The opponent's running score stays
/// hidden: the result draws the score it shows from the player's.)
/// </summary>
public sealed class ScoreToBeat : Component
{
    public const string Key = "race.toBeat";

    public DuelloManager race;
    /// <summary>Shown while this is: the corner view's "YOU".</summary>
    public GameObject whileShown;
    public LocalizedText line;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (race == null || line == null) return;
        bool on = whileShown != null && whileShown.activeSelf;
        var go = line.gameObject;
        if (go.activeSelf != on) go.SetActive(on);
        if (on && race.playerCountIndex != _shown)
        {
            _shown = race.playerCountIndex;
            line.Show(Key, _shown);
        }
    }
}
