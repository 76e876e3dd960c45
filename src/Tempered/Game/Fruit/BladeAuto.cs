using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// The opponent's blade (tag "BladeDuelloBot"): it picks a new point in the opponent's field every 0 to 1 s
/// and, while the opponent's turn runs, glides there at 10 units a second with its trigger on and its trail
/// attached.
/// </summary>
public sealed class BladeAuto : Component
{
    public static BladeAuto instance;

    public GameObject bladeTrail;
    public GameObject currentBladeTrail;
    public GameObject bladeModel;
    public Rigidbody2D rbBlade;
    public CapsuleCollider2D circleCol;
    /// <summary>The current target; z is always 0.</summary>
    public Vector3 bladeAuto;

    /// <summary>Scene units a second.</summary>
    public const float Speed = 10f;
    /// <summary>The opponent's field, where targets are drawn (both ends included).</summary>
    public const float FieldMinX = -2347f, FieldMaxX = -2345f, FieldMinY = -1.4f, FieldMaxY = 3.6f;
    /// <summary>Longest pause before the next target.</summary>
    public const float MaxPause = 1f;

    private bool _set;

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
        if (_set) return;
        _set = true;
        rbBlade = GetComponent<Rigidbody2D>();
        circleCol = GetComponent<CapsuleCollider2D>();
        StartRoutine(BladeMove());
    }

    protected override void Update()
    {
        var race = DuelloManager.instance;
        if (race != null && race.botcanCut) UpdateCut();
    }

    public IEnumerator<Wait> BladeMove()
    {
        yield return Wait.Seconds(Rng.Range(0f, MaxPause));
        bladeAuto = new Vector3(Rng.Range(FieldMinX, FieldMaxX), Rng.Range(FieldMinY, FieldMaxY), 0f);
        StartRoutine(BladeMove());
    }

    /// <summary>One cutting frame: trail on (once), trigger on, a step towards the target, the model turned to it.</summary>
    public void UpdateCut()
    {
        if (currentBladeTrail == null && bladeTrail != null)
        {
            currentBladeTrail = Instantiate(bladeTrail, transform);
            currentBladeTrail.transform.localPosition = Vector3.Zero;
            currentBladeTrail.SetActive(true);
        }
        if (circleCol != null) circleCol.enabled = true;
        if (rbBlade != null) rbBlade.position = Step(rbBlade.position, new Vector2(bladeAuto.X, bladeAuto.Y), Speed * Time.deltaTime);

        if (bladeModel != null && Input.mousePosition.Length() > 0.1f)
        {
            var m = bladeModel.transform.position;
            float theta = MathF.Atan2(bladeAuto.Y - m.Y, bladeAuto.X - m.X) * 57.29578f;
            var e = bladeModel.transform.eulerAngles;
            bladeModel.transform.RotateTo(new Vector3(e.X, e.Y, theta), 0.1f);
        }
    }

    /// <summary>A move of at most <paramref name="maxStep"/> from <paramref name="from"/> towards <paramref name="to"/>, never past it.</summary>
    public static Vector2 Step(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len == 0f || len <= maxStep) return to;
        return from + d / len * maxStep;
    }
}
