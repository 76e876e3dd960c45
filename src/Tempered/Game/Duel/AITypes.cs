using Tempered.Engine;
using Tempered.Services;

namespace Tempered.Game.Duel;

/// <summary>
/// Chooses the opponent's model by the stored level counter: four model lists for the levels between bosses
/// and a boss list for every fifth level. On the first fight of an install it creates the level counter.
/// </summary>
public sealed class AITypes : Component
{
    public static AITypes instance;

    public List<GameObject> Level1AIs = new();
    public List<GameObject> Level2AIs = new();
    public List<GameObject> Level3AIs = new();
    public List<GameObject> Level4AIs = new();
    public List<GameObject> Level5BossAIs = new();

    /// <summary>The opponent whose clip player becomes the shown model's.</summary>
    public AIController opponent;

    /// <summary>The model shown for this fight.</summary>
    public GameObject shownModel;

    private bool _enabledOnce;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        ChooseModel();
    }

    public void ChooseModel()
    {
        if (!Prefs.HasKey(StoreKeys.LevelCounter))
        {
            Prefs.SetInt(StoreKeys.LevelCounter, 1);
            if (OrvikManager.instance != null) OrvikManager.instance.OnGameStarted(1);
        }
        var list = ListFor(Prefs.GetInt(StoreKeys.LevelCounter));
        if (list == null || list.Count == 0) return;
        int index = 0;
        if (Prefs.HasKey(StoreKeys.ActiveAI)) index = Prefs.GetInt(StoreKeys.ActiveAI);
        else Prefs.SetInt(StoreKeys.ActiveAI, 0);
        // A stored index this list does not have would leave the arena without an opponent: use its first.
        if (index < 0 || index >= list.Count) index = 0;
        shownModel = list[index];
        if (shownModel == null) return;
        shownModel.SetActive(true);
        var clips = shownModel.GetComponent<ClipPlayer>();
        if (opponent != null && clips != null) opponent.anim = clips;
    }

    /// <summary>The model list of a level: by the level modulo 5, the boss list on 0.</summary>
    public List<GameObject> ListFor(int level) => ModelListIndex(level) switch
    {
        0 => Level1AIs,
        1 => Level2AIs,
        2 => Level3AIs,
        3 => Level4AIs,
        4 => Level5BossAIs,
        _ => null,
    };

    /// <summary>Which of the five model lists a level draws from (4 is the boss list), or -1 for none.</summary>
    public static int ModelListIndex(int level) => (level % 5) switch
    {
        1 => 0,
        2 => 1,
        3 => 2,
        4 => 3,
        0 => 4,
        _ => -1,
    };

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
