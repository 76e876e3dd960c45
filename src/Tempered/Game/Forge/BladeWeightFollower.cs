using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// Keeps a stage part on the blade: copies the blade's blend weight 0 onto the part's own (same-layout)
/// blend shape whenever the part is shown, so its hot zone, marks and details hug the blade at any weight.
/// </summary>
public sealed class BladeWeightFollower : Component
{
    public SkinnedMesh blade;
    public SkinnedMesh part;

    protected override void OnEnable() => Sync();
    protected override void Update() => Sync();

    public void Sync()
    {
        if (blade != null && part != null) part.SetBlendShapeWeight(0, blade.GetBlendShapeWeight(0));
    }
}
