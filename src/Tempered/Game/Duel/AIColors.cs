using Tempered.Engine;

namespace Tempered.Game.Duel;

/// <summary>Dyes an opponent model in one of ten colour sets, chosen by the stored "aicolor".</summary>
public sealed class AIColors : Component
{
    public List<Material> aiMaterials = new();
    public List<Material> aiMaterialsHair = new();
    public List<Material> aiMaterialsPants = new();

    /// <summary>The material slots of the model's skinned mesh that carry body, hair and trousers.</summary>
    public const int BodySlot = 1, HairSlot = 0, PantsSlot = 4;

    private bool _enabledOnce;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Dye(Prefs.GetInt(StoreKeys.Aicolor));
    }

    public void Dye(int c)
    {
        var mesh = GetComponentInChildren<SkinnedMesh>(true);
        if (mesh == null) return;
        var slots = mesh.materials;
        Put(slots, BodySlot, aiMaterials, c);
        Put(slots, HairSlot, aiMaterialsHair, c);
        Put(slots, PantsSlot, aiMaterialsPants, c);
        mesh.materials = slots;
    }

    private static void Put(Material[] slots, int slot, List<Material> set, int c)
    {
        if (slot < slots.Length && c >= 0 && c < set.Count) slots[slot] = set[c];
    }
}
