namespace Tempered.Services.Mediation;

/// <summary>One line of the network's recent-event list: when (real seconds since start) and what.</summary>
public readonly record struct MediationEvent(float time, string text);
