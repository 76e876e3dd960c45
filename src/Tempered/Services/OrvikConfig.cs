using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tempered.Services;

/// <summary>
/// The service layer's settings: the A/B test, diagnostic logging, the attribution providers, the
/// advertising keys and units, the analytics server and the privacy page. Keys and addresses live only in
/// the configuration file (<see cref="FileName"/> in the content folder, shipped with the game), never in
/// code. The field initialisers are what a missing entry reads as.
/// </summary>
public sealed class OrvikConfig
{
    /// <summary>The file read at start, relative to the content folder.</summary>
    public const string FileName = "services.json";

    /// <summary>Version of the service layer, reported by analytics and shown in the settings.</summary>
    public static readonly string VERSION = "1.34.0";

    /// <summary>
    /// A configuration file to read instead of the shipped one (a full path; the desktop's --services option
    /// and tests set it). Null reads <see cref="FileName"/> from the content folder.
    /// </summary>
    public static string overridePath;

    /// <summary>A configuration is a few kilobytes; a file far larger (or endless, like a device) is none.</summary>
    public const int MaxOverrideBytes = 1024 * 1024;

    // ---- A/B test -----------------------------------------------------------------------------------
    /// <summary>Version tag of the A/B test; prefixes every sample name ("1-Shop").</summary>
    public int ABVersion = 1;
    /// <summary>The variant names besides the implicit "control"; empty: no test runs.</summary>
    public List<string> ABSamples = new();
    /// <summary>A variant forced in development builds only.</summary>
    public string ABForcedSample = "";
    /// <summary>Log the assigned sample at start.</summary>
    public bool ABDebugLog = true;

    // ---- Diagnostics --------------------------------------------------------------------------------
    /// <summary>Extra logging; cleared at start outside development builds.</summary>
    public ServiceLogs activeLogs = ServiceLogs.None;

    // ---- Attribution --------------------------------------------------------------------------------
    /// <summary>Enables the first attribution provider (Tally).</summary>
    public bool tallyEnabled = true;
    /// <summary>Enables the second attribution provider (Relay).</summary>
    public bool relayEnabled = true;

    // ---- Advertising --------------------------------------------------------------------------------
    /// <summary>The mediation account key (86 characters of letters, digits, "_" and "-").</summary>
    public string sdkKey = "";
    /// <summary>The mediation platform's name, reported with revenue and in analytics sessions.</summary>
    public string mediationName = "";
    /// <summary>Rewarded advertisement unit identifier.</summary>
    public string AndroidRewarded = "";
    /// <summary>Interstitial advertisement unit identifier.</summary>
    public string AndroidInterstitial = "";
    /// <summary>Banner advertisement unit identifier.</summary>
    public string AndroidBanner = "";
    /// <summary>Web address of the publisher's privacy-policy page.</summary>
    public string dataPrivacyUrl = "";
    /// <summary>How the simulated mediation network behaves (country, consent rules, delays, failure rates).</summary>
    public Mediation.MediationSettings mediation = new();

    // ---- Publisher server ---------------------------------------------------------------------------
    /// <summary>The game's key at the publisher's server.</summary>
    public string gameOrvikId = "";
    /// <summary>Production server base address; the API version and the path follow it (".../v" + "6/analytics/session").</summary>
    public string urlProd = "";
    /// <summary>Development server base address, used only in development mode.</summary>
    public string urlDev = "";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public bool HasLogs(ServiceLogs flag) => (activeLogs & flag) == flag;

    /// <summary>
    /// Reads the configuration (<see cref="overridePath"/> when set, else the shipped file). A missing or
    /// broken file gives the initial values (no keys, no server) with one warning; the game still runs.
    /// </summary>
    public static OrvikConfig Load()
    {
        string text;
        string source;
        if (!string.IsNullOrEmpty(overridePath))
        {
            source = overridePath;
            // A path given by hand may name a FIFO (which would block the start) or a device (read for ever).
            try { text = SafeFile.ReadSmallText(overridePath, MaxOverrideBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warn($"[Zendal][CONFIG] {overridePath} cannot be read ({e.Message}); the services run unconfigured");
                return new OrvikConfig();
            }
        }
        else
        {
            source = FileName;
            text = Resources.LoadText(FileName);
            if (text == null)
            {
                Log.Warn($"[Zendal][CONFIG] {FileName} not found; the services run unconfigured");
                return new OrvikConfig();
            }
        }
        return Parse(text, source);
    }

    /// <summary>Decodes configuration text; bad JSON gives the initial values with one warning.</summary>
    public static OrvikConfig Parse(string json, string source = "configuration")
    {
        try
        {
            var config = JsonSerializer.Deserialize<OrvikConfig>(json, JsonOptions);
            if (config == null) return new OrvikConfig();
            config.ABSamples ??= new List<string>();
            config.ABForcedSample ??= "";
            config.mediation = (config.mediation ?? new Mediation.MediationSettings()).Sanitised();
            return config;
        }
        catch (JsonException e)
        {
            Log.Warn($"[Zendal][CONFIG] {source} is not a valid configuration ({e.Message}); the services run unconfigured");
            return new OrvikConfig();
        }
    }
}
