using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The blade-part objects of one sword model (stages 0..12, exactly one shown at a time) and the holder
/// whose first child carries the blade mesh (blend shape 0: 100 rough blank … 0 finished blade).
/// </summary>
public sealed class SwordParts : Component
{
    public List<GameObject> Parts = new();
    public GameObject swordObject;

    /// <summary>
    /// Shows the part for a stored stage: stage 0 and 12 show their own entry, any other stage b shows
    /// entry b − 1 (so entry 11 never appears through a restore).
    /// </summary>
    public void RestoreStage(int stage) => ShowOnly(stage == 0 || stage == 12 ? stage : stage - 1);

    /// <summary>Hides every part and shows the entry at <paramref name="index"/>.</summary>
    public void ShowOnly(int index)
    {
        foreach (var p in Parts) if (p != null) p.SetActive(false);
        if (index >= 0 && index < Parts.Count && Parts[index] != null) Parts[index].SetActive(true);
    }

    /// <summary>The parts of a sword object; null for a missing sword.</summary>
    public static SwordParts Of(GameObject sword) => sword != null ? sword.GetComponent<SwordParts>() : null;

    /// <summary>Sets the blade's blend weight 0 (100 rough blank … 0 finished) when the blade is there.</summary>
    public void SetBladeWeight(float weight)
    {
        var blade = bladeMesh;
        if (blade != null) blade.SetBlendShapeWeight(0, weight);
    }

    /// <summary>The skinned blade mesh (first child of the holder).</summary>
    public SkinnedMesh bladeMesh =>
        swordObject != null && swordObject.transform.childCount > ChildSlots.SwordBlade
            ? swordObject.transform.GetChild(ChildSlots.SwordBlade).gameObject.GetComponent<SkinnedMesh>()
            : null;
}
