using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The slicing scenes' drag surface: drags roll the shown sword model; it also carries the sharpness
/// slider, the money and run totals, the result panel and the back navigation.
/// </summary>
public sealed class InputController : Component, IDragHandler, IPointerUpHandler
{
    public static InputController instance;

    public Vector2 deltaMove;
    public bool mouseDown;
    public GameObject bladeModel;
    public Text moneyText;
    public int howmuchThePlayerWillEarnWhenHit;
    public Slider topSlider;
    public GameObject resultPanel;
    public int totalMoney;
    public int totalSlice;
    public Text totalMoneyText;
    public Text totalSliceText;
    public string sceneName = "";

    public const string RaceSceneName = "duello";

    private readonly CachedNumberText _money = new(grouped: true), _totalMoney = new("money.amount", "amount", grouped: true), _totalSlice = new(grouped: true);

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    // A second copy that destroys itself must not clear the live one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool inRace => sceneName == RaceSceneName;

    public void OnDrag(PointerEventData e) => DragRoll.Apply(ref deltaMove, e.delta, bladeModel);

    public void OnPointerUp(PointerEventData e) => mouseDown = false;

    protected override void Update()
    {
        _money.Show(moneyText, Prefs.GetInt(StoreKeys.Money));
        if (inRace) return;
        _totalMoney.Show(totalMoneyText, totalMoney);
        _totalSlice.Show(totalSliceText, totalSlice);
    }

    /// <summary>The training scene, where every way back from a slicing scene ends.</summary>
    public const string TrainingScene = Tempered.Scenes.BuildList.Training;

    /// <summary>
    /// Back to the scene one below this one in the build order — the training scene, seen from the slicing
    /// run. The race sits higher in the order, and the scene below it is a slicing run that would spend the
    /// forged sword: from the race, back goes to the training scene. A slicing run left after its first cut
    /// has used the blade, as the forge's hint says ("USES UP THIS BLADE"): it ends as a blunt blade ends it
    /// (the sword is spent) instead of keeping the money and the sword. Before the first cut nothing is spent.
    /// </summary>
    public void Back()
    {
        if (inRace)
        {
            SceneManager.LoadScene(TrainingScene);
            return;
        }
        if (totalSlice > 0) FruitSpawner.SpendBlade();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex - 1);
    }

    /// <summary>Kept for a scene button; it has nothing to do.</summary>
    public void FirstScene() { }
}
