using Tempered.Services;
using System.Numerics;

namespace Tempered.Game.Forge;

/// <summary>
/// The little ceremony of a finished blade giving way to the next tier: a copy of the finished sword rises
/// off the anvil turning and glinting, sparks burst, a banner names the new tier and a fanfare rings. It is
/// pure show: the forge has already swapped in the next blank and stored everything, and play goes on
/// underneath; the whole moment is over in under a second.
/// </summary>
public sealed class TierUpMoment : Component
{
    public static TierUpMoment instance;

    /// <summary>Where the finished sword's copy rises from (the swords' parent on the anvil).</summary>
    public Transform liftParent;
    public ParticleSystem sparks;
    /// <summary>An inactive glint effect, copied onto the rising sword (and gone with it).</summary>
    public GameObject glintTemplate;
    public GameObject banner;
    public Text bannerText;
    public AudioSource sound;
    public AudioClip fanfare;

    public float liftHeight = 0.75f;
    public float liftSeconds = 0.85f;
    public float bannerSeconds = 0.95f;

    /// <summary>The copy rising now, if any: a second tier-up within the moment replaces it.</summary>
    public GameObject rising;

    protected override void Awake()
    {
        instance = this;
        if (banner != null) banner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Celebrates <paramref name="finishedSword"/> before it is hidden; <paramref name="newTier"/> is 0-based.</summary>
    public void Celebrate(GameObject finishedSword, int newTier)
    {
        if (rising != null) Destroy(rising);
        rising = null;
        if (finishedSword != null && liftParent != null)
        {
            rising = Instantiate(finishedSword, liftParent);
            rising.name = "Finished Sword";
            rising.transform.localPosition = finishedSword.transform.localPosition;
            rising.transform.localRotation = finishedSword.transform.localRotation;
            rising.SetActive(true);
            var t = rising.transform;
            var start = t.localPosition;
            t.LocalMoveY(start.Y + liftHeight, liftSeconds * 0.55f).SetEase(Ease.OutBack);
            var e = t.localEulerAngles;
            t.LocalRotateTo(new Vector3(e.X + 360f, e.Y, e.Z), liftSeconds, RotateMode.AsGiven).SetEase(Ease.OutQuad);
            t.ScaleTo(0f, 0.18f).SetDelay(liftSeconds).SetEase(Ease.InQuad);
            if (glintTemplate != null)
            {
                var glint = Instantiate(glintTemplate, t);
                glint.SetActive(true);
                var ps = glint.GetComponent<ParticleSystem>();
                if (ps != null) ps.Play();
            }
            Destroy(rising, liftSeconds + 0.2f);
        }
        if (sparks != null) sparks.Play();
        if (sound != null && fanfare != null)
        {
            sound.clip = fanfare;
            sound.Play();
        }
        if (banner != null)
        {
            LocalizedText.Show(bannerText, "forge.tierUp", "level", (newTier + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            banner.SetActive(true);
            var bt = banner.transform;
            Tweens.Kill(bt);
            bt.localScale = new Vector3(0.3f);
            bt.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
            bt.ScaleTo(0f, 0.15f).SetDelay(bannerSeconds - 0.15f).SetEase(Ease.InQuad).OnComplete(HideBanner);
        }
        if (Prefs.GetInt(StoreKeys.Haptic) == 1) Haptics.Pop();
    }

    private void HideBanner()
    {
        if (banner != null) banner.SetActive(false);
    }
}
