using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// Keeps the growth head in the look of the hammer stage beside it: the active <see cref="HammerStage"/>
/// sibling when there is one, else the stage that the growth weight stands for (20 × (stage + 1)). Swaps
/// only the shared mesh (all looks share the blend-shape layout), so the weights stay as they are.
/// </summary>
public sealed class HammerHeadLook : Component
{
    public SkinnedMesh skinned;
    private readonly List<HammerStage> _siblings = new();
    private bool _scanned;
    private int _shown;

    public int shownStage => _shown;

    protected override void Update() => Refresh();

    /// <summary>Applies the current stage now (called every frame; cheap when nothing changed).</summary>
    public void Refresh()
    {
        if (skinned == null) return;
        if (!_scanned)
        {
            _scanned = true;
            var parent = transform.parent;
            if (parent != null)
                for (int i = 0; i < parent.childCount; i++)
                {
                    var h = parent.GetChild(i).gameObject.GetComponent<HammerStage>();
                    if (h != null) _siblings.Add(h);
                }
        }
        int stage = -1;
        for (int i = 0; i < _siblings.Count; i++)
        {
            var h = _siblings[i];
            if (h != null && h.gameObject.activeSelf) { stage = h.stage; break; }
        }
        if (stage < 0)
        {
            float w = skinned.GetBlendShapeWeight(1);
            stage = Math.Clamp((int)MathF.Round(w / 20f) - 1, 0, HammerModels.StageCount - 1);
        }
        if (stage == _shown) return;
        _shown = stage;
        skinned.sharedMesh = HammerModels.GrowthMesh(stage);
    }
}
