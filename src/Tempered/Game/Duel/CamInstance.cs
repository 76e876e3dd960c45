using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>
/// Marks the camera of the opponent's half of the race. The race controller moves its viewport and switches
/// its first four children: 0 the opponent waiting and 3 the backdrop behind it (both hidden when the
/// opponent's turn begins), 1 the opponent's winning pose (the player lost), 2 its losing pose (the player won).
/// </summary>
public sealed class CamInstance : Component
{
    public static CamInstance instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
