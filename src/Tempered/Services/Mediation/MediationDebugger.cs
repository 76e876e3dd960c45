using System.Text;

namespace Tempered.Services.Mediation;

/// <summary>
/// The network's debugging screen: its start-up state, the account's units with their load state, and
/// the latest events. The account key and the user identifier are shown shortened: a screenshot of this
/// screen must not give them away. The text is rebuilt a few times a second, and only while it is open.
/// </summary>
public sealed class MediationDebugger : Component
{
    public const float RefreshSeconds = 0.25f;

    /// <summary>Scene-set parts.</summary>
    public GameObject root;
    public Text body;

    private MediationSdk _sdk;
    private float _refresh;
    private readonly StringBuilder _sb = new();

    public bool isOpen => root != null && root.activeSelf;

    protected override void Awake()
    {
        if (root != null) root.SetActive(false);
    }

    public void Open(MediationSdk sdk)
    {
        _sdk = sdk;
        if (root != null) root.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (root != null) root.SetActive(false);
    }

    protected override void Update()
    {
        if (!isOpen) return;
        if ((_refresh -= Time.unscaledDeltaTime) <= 0f) Refresh();
    }

    /// <summary>The first four characters and the length: enough to tell keys apart, not to use one.</summary>
    public static string Shorten(string secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? new string('•', secret.Length) : secret[..4] + "… (" + secret.Length + ")";

    public static string StateText(AdLoadState state) => state switch
    {
        AdLoadState.NotLoaded => "NOT LOADED",
        AdLoadState.Loading => "LOADING",
        AdLoadState.Ready => "READY",
        AdLoadState.Showing => "SHOWING",
        _ => "FAILED",
    };

    public void Refresh()
    {
        _refresh = RefreshSeconds;
        if (body == null || _sdk == null) return;
        var sdk = _sdk;
        _sb.Clear();
        _sb.Append(MediationSdk.PlatformName).Append(" (simulated network)\n");
        _sb.Append("state: ").Append(sdk.isInitialized ? "started" : "not started").Append('\n');
        _sb.Append("account key: ").Append(Shorten(sdk.sdkKey)).Append('\n');
        _sb.Append("user: ").Append(Shorten(sdk.userId)).Append('\n');
        var config = sdk.configuration;
        _sb.Append("country: ").Append(config != null ? config.countryCode : "?")
           .Append("   consent rules: ").Append(config == null ? "?" : config.consentDialogState == ConsentDialogState.Applies ? "apply" : "do not apply").Append('\n');
        _sb.Append("user consent: ").Append(sdk.hasUserConsent ? "yes" : "no")
           .Append("   age-restricted: ").Append(sdk.isAgeRestrictedUser ? "yes" : "no").Append("\n\n");
        _sb.Append("UNITS\n");
        bool any = false;
        foreach (var u in sdk.Units())
        {
            any = true;
            _sb.Append(u.format).Append("  ").Append(u.id).Append('\n')
               .Append("    ").Append(StateText(u.state))
               .Append("   loads ").Append(u.loads).Append("   failures ").Append(u.failures).Append('\n');
        }
        if (!any) _sb.Append("(no unit configured)\n");
        _sb.Append("\nLAST EVENTS\n");
        foreach (var e in sdk.recentEvents.Reverse())
            _sb.Append(e.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" s  ").Append(e.text).Append('\n');
        body.text = _sb.ToString();
    }
}
