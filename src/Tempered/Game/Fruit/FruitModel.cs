using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// One thrown fruit: launches itself along its up direction, and on a blade's touch pays, scores or
/// simply falls apart, with a short slow-motion cut effect and a sliced copy left behind (taken from the
/// template's pool and put back when its time is up).
/// </summary>
public sealed class FruitModel : Component
{
    public GameObject fruitSlicedPrefab;
    public float startForce;
    public int fruitMoney;
    public Rigidbody2D rb;

    public const string SoloBladeTag = "Blade";
    public const string RacePlayerBladeTag = "BladeDuelloPlayer";
    public const string RaceBotBladeTag = "BladeDuelloBot";

    /// <summary>Sharpness a cut takes from the blade.</summary>
    public const float Wear = 0.02f;

    /// <summary>Seconds of scaled time the cut effect waits before the fruit goes.</summary>
    public const float CutWait = 0.03f;
    /// <summary>Seconds the sliced copy stays after the cut effect ends.</summary>
    public const float SlicedLife = 3f;

    private bool _launched;
    // Set by the first accepted cut. A blade is a trigger, so it keeps touching the fruit after the fruit's
    // own collider stops being one; without this, a second touch inside the cut's wait paid, wore the blade
    // and left a second sliced copy that nothing ever removed.
    private bool _cut;

    // Between the cut effect's slow-down and its reset.
    private bool _slowing;

    /// <summary>Whether a blade has already cut this fruit.</summary>
    public bool isCut => _cut;

    protected override void OnEnable()
    {
        if (_launched) return;
        _launched = true;
        rb = GetComponent<Rigidbody2D>();
        startForce = Rng.Range(13f, 15f);
        var up = transform.up;
        if (rb != null) rb.AddForce(new Vector2(up.X * startForce, up.Y * startForce), ForceMode2D.Impulse);
    }

    protected override void OnTriggerEnter2D(Collider2D c)
    {
        if (_cut) return;
        var input = InputController.instance;
        var race = DuelloManager.instance;

        if (c.CompareTag(SoloBladeTag) && input != null && input.topSlider != null && input.topSlider.value > 0f)
        {
            Slice(c);
            input.totalSlice += 1;
            ShakeCamera();
            var s = input.topSlider;
            if (s.value < Wear) s.value = 0f; else s.value -= Wear;
        }
        if (c.CompareTag(RacePlayerBladeTag) && race != null && race.playerCanCut)
        {
            race.playerCountIndex += 1;
            Slice(c);
            ShakeCamera();
        }
        if (c.CompareTag(RaceBotBladeTag) && race != null && race.botcanCut)
        {
            race.botCountIndex += 1;
            HideAndStop(c);
        }
    }

    private static void ShakeCamera() => CameraShaker.ShakeForBlow();

    private void HideAndStop(Collider2D c)
    {
        _cut = true;
        var mesh = GetComponentInChildren<MeshRenderer>(true);
        if (mesh != null) mesh.enabled = false;
        var own = GetComponent<Collider2D>();
        if (own != null) own.isTrigger = false;
        StartRoutine(BladeEffect(c));
    }

    private void Slice(Collider2D c)
    {
        HideAndStop(c);
        var input = InputController.instance;
        if (input != null && input.inRace) return;
        int bonus = input != null ? input.howmuchThePlayerWillEarnWhenHit : 0;
        Wallet.Earn(Prefs.GetInt(StoreKeys.IncreaseMoney) + bonus + fruitMoney);
    }

    /// <summary>The cut: the fruit swells, time halves, the sliced copy appears along the last drag, then all resets.</summary>
    public IEnumerator<Wait> BladeEffect(Collider2D c)
    {
        transform.ScaleTo(transform.localScale * 1.5f, 0.1f);
        Time.timeScale = 0.5f;
        _slowing = true;
        GameObject sliced = null;
        if (fruitSlicedPrefab != null)
        {
            var at = c != null ? c.transform.position : transform.position;
            // Its end is booked at once, so that it goes even when the fruit goes first during the wait
            // (its spawner's own timed removal); the time is the same as booking it after the wait.
            sliced = SlicedFruitPool.For(fruitSlicedPrefab).Take(at, Quaternion.Identity, CutWait + SlicedLife);
            sliced.transform.ScaleTo(sliced.transform.localScale * 0.5f, 0.1f);
            var delta = InputController.instance != null ? InputController.instance.deltaMove : Vector2.Zero;
            var s = sliced.transform.position;
            float theta = MathF.Atan2(delta.Y - s.Y, delta.X - s.X) * 57.29578f;
            sliced.transform.eulerAngles = new Vector3(0f, 0f, theta);
        }
        yield return Wait.Seconds(CutWait);
        Destroy(gameObject);
        Time.timeScale = 1f;
        _slowing = false;
    }

    // A fruit removed during its cut's wait (its spawner's timed removal) still ends the slow motion.
    protected override void OnDestroy()
    {
        if (_slowing) Time.timeScale = 1f;
    }
}
