using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// One thrown fruit: launches itself along its up direction, and on a blade's touch pays, scores or
/// simply falls apart, with a short slow-motion cut effect and a sliced copy left behind.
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

    private bool _launched;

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
        GameObject sliced = null;
        if (fruitSlicedPrefab != null)
        {
            var at = c != null ? c.transform.position : transform.position;
            sliced = Instantiate(fruitSlicedPrefab, at, Quaternion.Identity);
            sliced.SetActive(true);
            sliced.transform.ScaleTo(sliced.transform.localScale * 0.5f, 0.1f);
            var delta = InputController.instance != null ? InputController.instance.deltaMove : Vector2.Zero;
            var s = sliced.transform.position;
            float theta = MathF.Atan2(delta.Y - s.Y, delta.X - s.X) * 57.29578f;
            sliced.transform.eulerAngles = new Vector3(0f, 0f, theta);
        }
        yield return Wait.Seconds(0.03f);
        if (sliced != null) Destroy(sliced, 3f);
        Destroy(gameObject);
        Time.timeScale = 1f;
    }
}
