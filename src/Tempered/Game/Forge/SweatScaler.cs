using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// Grows a stamina display's two sweat drops in and shrinks them away. The display asks every frame; a
/// tween starts only when the wanted size changes, or when the drops stand elsewhere with none running.
/// One started every frame piled up while game time stood still (the sponsored card stops it), as none
/// of them could end: thousands a minute, each stepped every frame.
/// </summary>
public sealed class SweatScaler
{
    private float _goal = float.NaN;
    private Tween _first, _second;

    public void ScaleTo(GameObject drop1, GameObject drop2, float scale, float seconds)
    {
        if (scale == _goal && (_first.isActive || _second.isActive || (At(drop1, scale) && At(drop2, scale)))) return;
        _goal = scale;
        if (drop1 != null) _first = drop1.transform.ScaleTo(scale, seconds);
        if (drop2 != null) _second = drop2.transform.ScaleTo(scale, seconds);
    }

    private static bool At(GameObject drop, float scale) => drop == null || drop.transform.localScale == new Vector3(scale);
}
