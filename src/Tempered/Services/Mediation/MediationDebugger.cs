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

    public static string StateText(AdLoadState state) => I18nManager.Tr(state switch
    {
        AdLoadState.NotLoaded => "debugger.notLoaded",
        AdLoadState.Loading => "debugger.loading",
        AdLoadState.Ready => "debugger.ready",
        AdLoadState.Showing => "debugger.showing",
        _ => "debugger.failed",
    });

    private static string YesNo(bool yes) => I18nManager.Tr(yes ? "debugger.yes" : "debugger.no");

    // The labels are the player's language; the event lines below them are the network's own log, as it wrote them.
    public void Refresh()
    {
        _refresh = RefreshSeconds;
        if (body == null || _sdk == null) return;
        var sdk = _sdk;
        _sb.Clear();
        _sb.Append(I18nManager.Tr("debugger.simulated", "network", MediationSdk.PlatformName)).Append('\n');
        _sb.Append(I18nManager.Tr("debugger.state")).Append(' ')
           .Append(I18nManager.Tr(sdk.isInitialized ? "debugger.started" : "debugger.notStarted")).Append('\n');
        _sb.Append(I18nManager.Tr("debugger.accountKey")).Append(' ').Append(Shorten(sdk.sdkKey)).Append('\n');
        _sb.Append(I18nManager.Tr("debugger.user")).Append(' ').Append(Shorten(sdk.userId)).Append('\n');
        var config = sdk.configuration;
        _sb.Append(I18nManager.Tr("debugger.country")).Append(' ').Append(config != null ? config.countryCode : "?")
           .Append("   ").Append(I18nManager.Tr("debugger.consentRules")).Append(' ')
           .Append(config == null ? "?" : I18nManager.Tr(config.consentDialogState == ConsentDialogState.Applies ? "debugger.apply" : "debugger.doNotApply"))
           .Append('\n');
        _sb.Append(I18nManager.Tr("debugger.userConsent")).Append(' ').Append(YesNo(sdk.hasUserConsent))
           .Append("   ").Append(I18nManager.Tr("debugger.ageRestricted")).Append(' ').Append(YesNo(sdk.isAgeRestrictedUser)).Append("\n\n");
        _sb.Append(I18nManager.Tr("debugger.units")).Append('\n');
        bool any = false;
        foreach (var u in sdk.Units())
        {
            any = true;
            _sb.Append(u.format).Append("  ").Append(u.id).Append('\n')
               .Append("    ").Append(StateText(u.state))
               .Append("   ").Append(I18nManager.Tr("debugger.loads")).Append(' ').Append(u.loads)
               .Append("   ").Append(I18nManager.Tr("debugger.failures")).Append(' ').Append(u.failures).Append('\n');
        }
        if (!any) _sb.Append(I18nManager.Tr("debugger.noUnit")).Append('\n');
        _sb.Append('\n').Append(I18nManager.Tr("debugger.lastEvents")).Append('\n');
        foreach (var e in sdk.recentEvents.Reverse())
            _sb.Append(e.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" s  ").Append(e.text).Append('\n');
        body.text = _sb.ToString();
    }
}
