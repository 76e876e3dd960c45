using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>The two halves of a cut fruit: left is the lower half (below the cut), right the upper one.</summary>
public readonly struct FruitHalves
{
    public readonly GameObject left, right;
    public FruitHalves(GameObject left, GameObject right) { this.left = left; this.right = right; }
    public void Deconstruct(out GameObject l, out GameObject r) { l = left; r = right; }
}
