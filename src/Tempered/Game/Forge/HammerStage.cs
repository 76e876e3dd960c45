using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>Marks a stage hammer so that the growth head next to it can take on its look.</summary>
public sealed class HammerStage : Component
{
    public int stage;
}
