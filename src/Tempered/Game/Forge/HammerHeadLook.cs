using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// Keeps the growth head in the look of the hammer stage beside it: the active one of <see cref="stages"/>
/// (the stage hammers the scene builder hands it) when there is one, else the stage that the growth weight stands for (<see cref="GameManager.HammerStageForWeight"/>). Swaps
/// only the shared mesh (all looks share the blend-shape layout), so the weights stay as they are.
/// </summary>
public sealed class HammerHeadLook : Component
{
    public SkinnedMesh skinned;
    /// <summary>The stage hammers held beside this head.</summary>
    public readonly List<HammerStage> stages = new();
    private int _shown;

    public int shownStage => _shown;

    protected override void Update() => Refresh();

    /// <summary>Applies the current stage now (called every frame; cheap when nothing changed).</summary>
    public void Refresh()
    {
        if (skinned == null) return;
        int stage = -1;
        for (int i = 0; i < stages.Count; i++)
        {
            var h = stages[i];
            if (h != null && h.gameObject.activeSelf) { stage = h.stage; break; }
        }
        if (stage < 0)
        {
            stage = GameManager.HammerStageForWeight(skinned.GetBlendShapeWeight(1));
        }
        if (stage == _shown) return;
        _shown = stage;
        skinned.sharedMesh = HammerModels.GrowthMesh(stage);
    }
}
