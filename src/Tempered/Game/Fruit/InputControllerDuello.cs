using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The race's second drag controller: the same drag roll and way back as <see cref="InputController"/>, and
/// the start countdown shown until the player's turn begins.
/// </summary>
public sealed class InputControllerDuello : Component, IDragHandler, IPointerUpHandler
{
    public static InputControllerDuello instance;

    public Vector2 deltaMove;
    public bool mouseDown;
    public GameObject bladeModel;
    public Text moneyText;
    /// <summary>The start countdown in seconds; its starting value is a scene value.</summary>
    public float startTimer;
    public Text startTimerText;
    /// <summary>The countdown is running.</summary>
    public bool matchStart;
    /// <summary>Set when the player's turn begins; the countdown stays hidden from then on.</summary>
    public bool playerMatchStart;

    /// <summary>Seconds from the scene start to the player's turn.</summary>
    public const float CountdownSeconds = 3f;
    /// <summary>What the countdown is parked at once the turn runs.</summary>
    public const float ParkedTimer = 20f;

    private readonly CachedNumberText _money = new(grouped: true), _count = new();
    private bool _begun;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        StartRoutine(MatchManaging());
        matchStart = true;
    }

    public IEnumerator<Wait> MatchManaging()
    {
        matchStart = true;
        yield return Wait.Seconds(CountdownSeconds);
        playerMatchStart = true;
    }

    public void OnDrag(PointerEventData e) => DragRoll.Apply(ref deltaMove, e.delta, bladeModel);

    public void OnPointerUp(PointerEventData e) => mouseDown = false;

    protected override void Update()
    {
        _money.Show(moneyText, Prefs.GetInt(StoreKeys.Money));
        if (matchStart)
        {
            startTimer -= Time.deltaTime;
            int shown = (int)MathF.Round(startTimer, MidpointRounding.ToEven);
            _count.Show(startTimerText, shown);
            if (shown == 0)
            {
                matchStart = false;
                if (startTimerText != null) startTimerText.gameObject.SetActive(false);
            }
        }
        if (playerMatchStart)
        {
            startTimer = ParkedTimer;
            if (startTimerText != null) startTimerText.gameObject.SetActive(false);
        }
    }

    /// <summary>Back to the training scene (the scene below the race is a slicing run).</summary>
    public void Back() => SceneManager.LoadScene(InputController.TrainingScene);

    /// <summary>Kept for a scene button; it has nothing to do.</summary>
    public void FirstScene() { }
}
