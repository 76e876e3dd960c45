namespace Tempered.Services.Mediation;

/// <summary>Why a load or a display failed.</summary>
public sealed record MediationError(int code, string message)
{
    public const int NoFill = 204;
    public const int NotReady = -24;
    public const int NotInitialized = -5001;
    public const int DisplayFailed = -23;
    public const int Busy = -22;
}
