using Tempered.Services;

namespace Tempered;

/// <summary>
/// What a host hands the game when it installs it: where the game's own files go, which publisher-services
/// configuration it reads, and the services' clock, browser, review service and draws. <see cref="GameSetup"/>
/// sets the process-wide settings from these in one place at every install, so nothing that one game (or
/// test) changed survives into the next; a field left as it is means the installed game's behaviour.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The folder generated icons and sounds are kept in between starts; null keeps them in memory only.</summary>
    public string cacheFolder;
    /// <summary>The folder of the attribution and analytics journals; null keeps their events in memory only.</summary>
    public string journalFolder;
    /// <summary>A publisher-services configuration file read instead of the shipped one; null reads the shipped one.</summary>
    public string servicesFile;

    /// <summary>The services' clock (days played, retention, session times).</summary>
    public TimeProvider clock = TimeProvider.System;
    /// <summary>Opens web pages; null (headless) only logs the address.</summary>
    public IBrowserOpener browser;
    /// <summary>Where review requests go.</summary>
    public Func<IReviewService> reviewService = RatingSheet.Create;
    /// <summary>The draw in [0, 1] that picks the A/B sample.</summary>
    public Func<float> abDraw = ABTestingManager.DefaultDraw;
    /// <summary>The platform's advertising identifier; the desktop has none.</summary>
    public Func<string> advertisingId = RequestManager.NoAdvertisingId;
    /// <summary>How long a request to the publisher's server may take before it is given up.</summary>
    public TimeSpan requestTimeout = DefaultRequestTimeout;
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>A development build keeps the configured diagnostic logs and honours a forced A/B sample.</summary>
    public bool developmentBuild = BuiltForDevelopment;

    /// <summary>
    /// The testers' keys: true on, false off, null as the build says (on in a development build). The desktop
    /// follows the build unless started with --debug-keys; the headless game has them off unless asked.
    /// </summary>
    public bool? debugKeys;

#if DEBUG
    public const bool BuiltForDevelopment = true;
#else
    public const bool BuiltForDevelopment = false;
#endif
}
