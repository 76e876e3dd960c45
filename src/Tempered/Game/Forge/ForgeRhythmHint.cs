namespace Tempered.Game.Forge;

/// <summary>
/// A hint by the stamina bar for a player who hammers faster than the bar refills: when most of the last
/// forge taps were refused as tired, "LET THE BAR REFILL …" shows for a few seconds. It shows at most
/// <see cref="MaxShows"/> times an install, counted in the store.
/// </summary>
public sealed class ForgeRhythmHint : Component
{
    public const string Key = "hint.forgeRhythm";
    /// <summary>Taps looked back on, and how many of them refused make "most".</summary>
    public const int Window = 6, RefusedForHint = 4;
    public const int MaxShows = 3;
    public const float ShowSeconds = 4f;

    public AnimationController forge;
    public GameObject hint;

    /// <summary>The last taps, oldest first: true for a refused one.</summary>
    private readonly bool[] _taps = new bool[Window];
    private int _count, _next;
    private int _refusedSeen, _struckSeen;
    private float _left;

    /// <summary>Whether the hint is up.</summary>
    public bool showing => _left > 0f;

    protected override void Start()
    {
        if (hint != null) hint.SetActive(false);
        if (forge != null) { _refusedSeen = forge.refusedTaps; _struckSeen = forge.struckBlows; }
    }

    protected override void Update()
    {
        if (_left > 0f)
        {
            _left -= Time.unscaledDeltaTime;
            if (_left <= 0f && hint != null) hint.SetActive(false);
        }
        if (forge == null) return;
        while (_struckSeen < forge.struckBlows) { _struckSeen++; Record(false); }
        while (_refusedSeen < forge.refusedTaps) { _refusedSeen++; Record(true); }

        if (_left > 0f || _count < Window || Refused() < RefusedForHint) return;
        if (Prefs.GetInt(StoreKeys.ForgeRhythmHints) >= MaxShows) return;
        Prefs.SetInt(StoreKeys.ForgeRhythmHints, Prefs.GetInt(StoreKeys.ForgeRhythmHints) + 1);
        _left = ShowSeconds;
        _count = 0;
        if (hint != null) hint.SetActive(true);
    }

    private void Record(bool refused)
    {
        _taps[_next] = refused;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    private int Refused()
    {
        int n = 0;
        for (int i = 0; i < Window; i++) if (_taps[i]) n++;
        return n;
    }
}
