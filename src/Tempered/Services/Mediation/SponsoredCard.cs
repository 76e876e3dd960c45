using System.Numerics;

namespace Tempered.Services.Mediation;

/// <summary>
/// The full-screen "SPONSORED" card a simulated rewarded advertisement plays on: a short animated spot of
/// our own, a countdown ring, and a close cross from the first frame. Watching to the end of the countdown
/// earns the reward; closing before that forfeits it. The card runs on real time (the game's time is
/// stopped while it shows) and reports to the network that started it.
/// </summary>
public sealed class SponsoredCard : Component
{
    /// <summary>Scene-set parts of the card.</summary>
    public GameObject root;
    public Image countdownRing;
    public Text countdownText;
    public Text statusText;
    public Text networkText;
    public Text sloganText;
    public GameObject rewardMark;
    public Button closeButton;
    public Button learnMoreButton;
    public RectTransform spotSword;
    public RectTransform spotStone;
    public RectTransform[] sparks = Array.Empty<RectTransform>();
    /// <summary>Says on the card when the advertiser's page could not be opened.</summary>
    public TimedNotice notice;
    /// <summary>The advertiser's page behind "LEARN MORE"; without one the button is not offered.</summary>
    public string learnMoreUrl = "";

    // The card's texts, by their catalogue keys (the sample spot's slogans take turns).
    public static readonly string[] Slogans = { "sponsored.slogan1", "sponsored.slogan2", "sponsored.slogan3" };
    public const string WatchText = "sponsored.watch";
    public const string EarnedText = "sponsored.earned";

    private MediationSdk _sdk;
    private string _unit;
    private float _length, _elapsed;
    private bool _earned;
    private int _shownSeconds = -1, _shownSlogan = -1;

    public bool isShowing => root != null && root.activeSelf;
    public bool rewardEarned => _earned;
    public float remainingSeconds => MathF.Max(0f, _length - _elapsed);

    protected override void Awake()
    {
        if (root != null) root.SetActive(false);
    }

    /// <summary>Starts a spot of <paramref name="seconds"/> for <paramref name="unit"/>.</summary>
    public void Play(MediationSdk sdk, string unit, string network, float seconds)
    {
        _sdk = sdk;
        _unit = unit;
        _length = MathF.Max(0.1f, seconds);
        _elapsed = 0f;
        _earned = false;
        _shownSeconds = _shownSlogan = -1;
        LocalizedText.Show(networkText, "sponsored.via", "network", network);
        if (learnMoreButton != null) learnMoreButton.gameObject.SetActive(!string.IsNullOrEmpty(learnMoreUrl));
        if (notice != null && notice.label != null) notice.label.gameObject.SetActive(false);
        ShowEarned(false);
        if (root != null) root.SetActive(true);
        Animate();
    }

    /// <summary>The close cross: ends the spot; before the countdown is over the reward is lost.</summary>
    public void Close()
    {
        if (!isShowing) return;
        root.SetActive(false);
        var sdk = _sdk;
        _sdk = null;
        if (sdk != null) sdk.CardClosed(_unit);
    }

    /// <summary>The "LEARN MORE" button: a click on the advertisement, which opens the advertiser's page.</summary>
    public void Clicked()
    {
        if (!isShowing) return;
        if (_sdk != null) _sdk.CardClicked(_unit);
        if (!SystemBrowser.Open(learnMoreUrl) && notice != null) notice.Show(TimedNotice.NoBrowserKey);
    }

    protected override void Update()
    {
        if (!isShowing) return;
        _elapsed += Time.unscaledDeltaTime;
        if (!_earned && _elapsed >= _length)
        {
            _earned = true;
            ShowEarned(true);
            if (_sdk != null) _sdk.CardRewardEarned(_unit);
        }
        Animate();
    }

    // Before the end: the countdown and the call to watch on; after: the tick and the reward line.
    private void ShowEarned(bool earned)
    {
        LocalizedText.Show(statusText, earned ? EarnedText : WatchText);
        if (rewardMark != null) rewardMark.SetActive(earned);
        if (countdownRing != null) countdownRing.gameObject.SetActive(!earned);
        if (countdownText != null) countdownText.gameObject.SetActive(!earned);
    }

    private void Animate()
    {
        float t = _elapsed;
        if (!_earned)
        {
            if (countdownRing != null) countdownRing.fillAmount = remainingSeconds / _length;
            int seconds = (int)MathF.Ceiling(remainingSeconds);
            if (seconds != _shownSeconds && countdownText != null)
            {
                _shownSeconds = seconds;
                countdownText.text = seconds.ToString();
            }
        }
        int slogan = (int)(t / 2.5f) % Slogans.Length;
        if (slogan != _shownSlogan && sloganText != null)
        {
            _shownSlogan = slogan;
            LocalizedText.Show(sloganText, Slogans[slogan]);
        }
        // The spot: a sword drawn across a whetstone, sparks flying off the stroke.
        float stroke = MathF.Sin(t * 5f);
        if (spotSword != null)
        {
            spotSword.anchoredPosition = new Vector2(stroke * 120f, 40f + MathF.Abs(stroke) * 20f);
            spotSword.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (-40f + stroke * 12f) * MathF.PI / 180f);
        }
        if (spotStone != null) spotStone.localScale = new Vector3(1f + 0.03f * MathF.Sin(t * 10f), 1f, 1f);
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            if (s == null) continue;
            float phase = (t * 1.6f + i / (float)sparks.Length) % 1f;
            float side = (i % 2 == 0 ? 1f : -1f) * (60f + 25f * i);
            s.anchoredPosition = new Vector2(stroke * 120f + side * phase, -40f + 260f * phase - 200f * phase * phase);
            float size = 26f * (1f - phase) + 6f;
            s.sizeDelta = new Vector2(size, size);
        }
    }
}
