using System.Numerics;
using Tempered.Content;
using Tempered.Engine;

namespace Tempered.Game.Forge;

/// <summary>
/// The forge's "look at it" button, usable once the blade is past half-forged: the camera moves in on the
/// anvil, the sword lifts, turns over once so both faces catch the light, glints, and settles back; then
/// the camera returns. A press while it runs is ignored.
/// </summary>
public sealed class BladeShowcase : Component
{
    public GameObject shine;
    /// <summary>The forge camera's rig (the camera shakes inside it, so the rig carries the pose).</summary>
    public Transform cameraRig;
    /// <summary>The rig's pose close to the anvil, local to its parent.</summary>
    public Vector3 closePosition;
    public Vector3 closeEuler;

    public float moveSeconds = 0.35f;
    public float lift = 0.3f;
    public float turnSeconds = 1.0f;

    /// <summary>True from the press until the camera is back.</summary>
    public bool showing { get; private set; }

    public void Show()
    {
        if (showing) return;
        var gm = GameManager.instance;
        var sword = gm != null ? gm.currentSword : null;
        if (sword == null) return;
        StartRoutine(Showcase(sword.transform));
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Pop();
    }

    private IEnumerator<Wait> Showcase(Transform sword)
    {
        showing = true;
        Vector3 rigPos = default, rigEuler = default;
        if (cameraRig != null)
        {
            rigPos = cameraRig.localPosition;
            rigEuler = cameraRig.localEulerAngles;
            cameraRig.LocalMoveTo(closePosition, moveSeconds).SetEase(Ease.OutQuad);
            cameraRig.LocalRotateTo(closeEuler, moveSeconds).SetEase(Ease.OutQuad);
        }
        var home = sword.localPosition;
        var e = sword.localEulerAngles;
        sword.LocalMoveY(home.Y + lift, 0.3f).SetEase(Ease.OutBack);
        sword.LocalRotateTo(new Vector3(e.X + 360f, e.Y, e.Z), turnSeconds, RotateMode.AsGiven).SetEase(Ease.InOutQuad).SetDelay(0.15f);
        yield return Wait.Seconds(0.15f + turnSeconds * 0.5f);
        if (shine != null)
        {
            var ps = shine.GetComponent<ParticleSystem>();
            if (ps != null) ps.Play();
        }
        yield return Wait.Seconds(turnSeconds * 0.5f);
        if (sword != null)
        {
            sword.LocalMoveY(home.Y, 0.25f).SetEase(Ease.OutBounce);
            sword.localRotation = MathX.Euler(e);
        }
        yield return Wait.Seconds(0.45f);
        if (cameraRig != null)
        {
            cameraRig.LocalMoveTo(rigPos, moveSeconds).SetEase(Ease.InOutQuad);
            cameraRig.LocalRotateTo(rigEuler, moveSeconds).SetEase(Ease.InOutQuad);
        }
        yield return Wait.Seconds(moveSeconds);
        showing = false;
    }

    protected override void OnDisable() => showing = false;
}
