namespace Tempered.Services.Mediation;

/// <summary>Whether consent rules (and so a consent dialog) apply to this user.</summary>
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

/// <summary>The network's start-up result.</summary>
public sealed record SdkConfiguration(string countryCode, ConsentDialogState consentDialogState);
