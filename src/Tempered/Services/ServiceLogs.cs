namespace Tempered.Services;

/// <summary>Extra diagnostic logging of the service layer, switched on in <see cref="OrvikConfig.activeLogs"/>.</summary>
[Flags]
public enum ServiceLogs
{
    None = 0,
    /// <summary>What the resource loader loaded ("[Zendal - Ressource Loader] ").</summary>
    ResourceLoad = 1,
    /// <summary>Every web request and its failures ("[Zendal - Request]").</summary>
    Requests = 2,
    /// <summary>The mediation network's own verbose output.</summary>
    MediationVerbose = 4,
}
