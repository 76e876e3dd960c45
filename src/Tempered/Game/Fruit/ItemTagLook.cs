using Tempered.Services;
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Game.Fruit;

/// <summary>The floating "+n $" of a sliced fruit: it pops up, faces the camera and hides after a second.</summary>
public sealed class ItemTagLook : Component
{
    public int fruitMoney;

    /// <summary>The scale the tag grows to.</summary>
    public const float PopScale = 0.07f;

    protected override void Start()
    {
        var text = GetComponent<TextMesh>();
        if (text != null) text.fontSize = 24;
    }

    protected override void OnEnable()
    {
        var input = InputController.instance;
        // Hidden rather than destroyed, so the sliced copy it belongs to can be used again whole.
        if (input != null && input.inRace)
        {
            gameObject.SetActive(false);
            return;
        }
        transform.position = Vector3.Zero;
        int amount = Prefs.GetInt(StoreKeys.IncreaseMoney) + fruitMoney + (input != null ? input.howmuchThePlayerWillEarnWhenHit : 0);
        var text = GetComponent<TextMesh>();
        if (text != null) text.text = I18nManager.Tr("slicing.fruitTag", "amount", I18nManager.Number(amount));
        if (input != null) input.totalMoney += amount;
        transform.ScaleTo(PopScale, 0.5f).SetEase(Ease.OutBounce);
        CallByName(nameof(Hide), ShowSeconds);
    }

    /// <summary>Seconds the tag shows.</summary>
    public const float ShowSeconds = 1f;

    public void Hide() => gameObject.SetActive(false);

    protected override void OnDisable() => CancelCalls(nameof(Hide));

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        KeepOnScreen(cam);
        var dir = transform.position - cam.transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        transform.rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>How far from the canvas edges the tag's centre stays (half a "+999 $" across, and its height).</summary>
    public const float EdgeMarginX = 170f, EdgeMarginY = 90f;

    /// <summary>
    /// The tag rides on the sliced fruit, which may fly off the edge: its centre is held inside the canvas, so
    /// the "+n $" is always read whole.
    /// </summary>
    private void KeepOnScreen(Camera cam)
    {
        var p = cam.WorldToScreenPoint(transform.position);
        if (p.Z <= 0f) return;
        var r = cam.pixelRect;
        float x = Math.Clamp(p.X, r.x + EdgeMarginX, r.x + r.width - EdgeMarginX);
        float y = Math.Clamp(p.Y, r.y + EdgeMarginY, r.y + r.height - EdgeMarginY);
        if (x == p.X && y == p.Y) return;
        transform.position = cam.ScreenToWorldPoint(new Vector3(x, y, p.Z));
    }

    /// <summary>A rotation whose +Z axis points along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
