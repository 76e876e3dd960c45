using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>
/// A blade the player's finger moves: it follows the pointer relatively (never jumps to it), 1/60 of a unit
/// per pixel the finger moves, at most 20 pixels' worth per 1/60 s, inside a fixed box, and is dressed with
/// the forged sword of the stored tier.
/// </summary>
public abstract class PlayerBlade : Component
{
    public List<GameObject> swordList = new();
    public Vector3 startMousePosition;

    /// <summary>Largest pointer movement (canvas units) a 60 fps frame may apply; longer frames allow more in proportion.</summary>
    public const float MaxStep = 20f;
    public const float MinY = -3f, MaxY = 5f;

    protected abstract float HalfWidth { get; }
    private bool _dressed;

    protected override void OnEnable()
    {
        if (_dressed) return;
        _dressed = true;
        Dress();
    }

    protected virtual void Dress()
    {
        SwordSet.HideAll(swordList);
        CallByName(nameof(Delay), 0.1f);
        OnDressing();
        var sword = StoredSword();
        var parts = SwordParts.Of(sword);
        var mesh = parts != null ? parts.bladeMesh : null;
        var slider = InputController.instance != null ? InputController.instance.topSlider : null;
        if (Prefs.HasKey(StoreKeys.Blendshape))
        {
            float w = Prefs.GetFloat(StoreKeys.Blendshape);
            if (mesh != null) mesh.SetBlendShapeWeight(0, w);
            if (slider != null) slider.value = (100f - w) / 100f;
        }
        else
        {
            if (mesh != null) mesh.SetBlendShapeWeight(0, 100f);
            if (slider != null) slider.value = 0f;
        }
        if (sword != null) sword.SetActive(true);
    }

    /// <summary>A hook between hiding the swords and dressing the stored one (the solo blade's swipe hint).</summary>
    protected virtual void OnDressing() { }

    private GameObject StoredSword() => SwordSet.TryStoredTier(swordList, out var sword) ? sword : null;

    /// <summary>Shows the blade part of the stored stage.</summary>
    public void Delay()
    {
        if (!Prefs.HasKey(StoreKeys.BladeSap)) return;
        var stored = SwordParts.Of(StoredSword());
        if (stored != null) stored.RestoreStage(Prefs.GetInt(StoreKeys.BladeSap));
    }

    /// <summary>Whether a press this frame may restart the relative drag.</summary>
    protected virtual bool OnPress() => true;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && OnPress()) startMousePosition = Input.mousePosition;
        if (!Input.GetMouseButton(0)) return;
        var p = Input.mousePosition;
        var d = new Vector3(startMousePosition.X - p.X, startMousePosition.Y - p.Y, 0f);
        startMousePosition = p;
        // Tuned at 60 fps as "the pixels of this frame × the frame time, at most 20 pixels": counted per 1/60 s, so
        // the same finger movement carries the blade as far at any frame rate (a cut's slow motion still slows it).
        float cap = MaxStep * Cadence.Frames(Time.unscaledDeltaTime);
        if (d.LengthSquared() > cap * cap) d = Vector3.Normalize(d) * cap;
        var local = transform.localPosition - d * (Time.timeScale * Cadence.Step);
        local.X = Math.Clamp(local.X, -HalfWidth, HalfWidth);
        local.Y = Math.Clamp(local.Y, MinY, MaxY);
        transform.localPosition = local;
    }
}
