namespace Tempered.Game.Audio;

/// <summary>
/// The sounds for what the player does, one per scene: a click for every button pressed, the coin for money
/// gained (at most one every <see cref="CoinGap"/> seconds, so a fast forge does not drone), the stings the
/// game's moments ask for, and the scene's quiet looping theme. Nothing plays, and the theme stops, while
/// the sound setting is off.
/// </summary>
public sealed class SoundCues : Component
{
    public static SoundCues instance;

    /// <summary>Shortest time between two coin sounds, and between two purchase sounds (a held debug key buys every frame).</summary>
    public const float CoinGap = 0.3f, PurchaseGap = 0.12f;

    public AudioSource sfx;
    public AudioSource theme;
    public AudioClip click, coin, purchase;
    public float coinVolume = 0.45f, clickVolume = 0.6f;

    private double _nextCoin, _nextPurchase;
    private UISystem _ui;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (_ui != null) return;
        _ui = World.Current.ui;
        _ui.buttonClicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (_ui != null) _ui.buttonClicked -= OnClicked;
        _ui = null;
        if (theme != null && theme.isPlaying) theme.Stop();
    }

    /// <summary>The sound setting: on in the store and not silenced.</summary>
    public static bool SoundOn => Prefs.GetInt(StoreKeys.Sound) == 1 && AudioListener.volume > 0f;

    protected override void Update()
    {
        if (theme == null || theme.clip == null) return;
        bool on = SoundOn;
        if (on && !theme.isPlaying)
        {
            theme.loop = true;
            theme.Play();
        }
        else if (!on && theme.isPlaying) theme.Stop();
    }

    private void OnClicked(Button b) => Play(click, clickVolume);

    /// <summary>Plays <paramref name="clip"/> once on this scene's cues, when the sound setting is on.</summary>
    public static void Play(AudioClip clip, float volume = 1f)
    {
        var self = instance;
        if (self == null || self.sfx == null || clip == null || !SoundOn) return;
        self.sfx.PlayOneShot(clip, volume);
    }

    /// <summary>Money came in: the coin, unless one rang a moment ago.</summary>
    public static void Coin()
    {
        var self = instance;
        if (self == null) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < self._nextCoin) return;
        self._nextCoin = now + CoinGap;
        Play(self.coin, self.coinVolume);
    }

    /// <summary>An upgrade was bought (or granted).</summary>
    public static void Purchase()
    {
        var self = instance;
        if (self == null) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < self._nextPurchase) return;
        self._nextPurchase = now + PurchaseGap;
        Play(self.purchase);
    }
}
