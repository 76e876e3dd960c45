namespace Tempered.Game.Forge;

/// <summary>
/// The duel panel's rival: the opponent model the next sword fight will field (by the duel level and the
/// stored opponent index, as the fight chooses it), dyed in the current colour set. The race can still
/// renew the rival's colours before the fight.
/// </summary>
public sealed class RivalPreview : Component
{
    /// <summary>The fight's five model lists, flattened: list l's model m at l * <see cref="modelsPerList"/> + m.</summary>
    public List<GameObject> models = new();
    public int modelsPerList = 2;

    /// <summary>The model shown now.</summary>
    public GameObject shown;
    /// <summary>Each model's size against a plain fighter's (a boss stands about 1.3 ×); the window fits the model to it.</summary>
    public List<float> sizes = new();

    protected override void OnEnable() => Show();

    public void Show()
    {
        int level = Prefs.HasKey(StoreKeys.LevelCounter) ? Prefs.GetInt(StoreKeys.LevelCounter) : 1;
        int list = AITypes.ModelListIndex(level);
        int index = Prefs.GetInt(StoreKeys.ActiveAI);
        if (index < 0 || index >= modelsPerList) index = 0;
        int k = list < 0 ? 0 : list * modelsPerList + index;
        shown = null;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m == null) continue;
            m.SetActive(i == k);
            if (i == k) shown = m;
        }
        // A bigger rival is shown smaller, feet where they were, so the window holds it whole (a boss's
        // crown included) and the boss badge over it hides nothing of it.
        float size = k < sizes.Count && sizes[k] > 0f ? sizes[k] : 1f;
        transform.localScale = new System.Numerics.Vector3(1f / size);
    }
}
