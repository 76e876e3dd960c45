namespace Tempered.Services.Mediation;

/// <summary>What the network tells about one advertisement with each of its events.</summary>
public sealed record AdInfo(
    string adUnitIdentifier,
    string adFormat,
    string networkName,
    string networkPlacement,
    string placement,
    string creativeIdentifier,
    double revenue);
