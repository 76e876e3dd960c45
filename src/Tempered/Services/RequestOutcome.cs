namespace Tempered.Services;

/// <summary>The end of a request: <see cref="error"/> is null on success.</summary>
internal readonly record struct RequestOutcome(string text, string error);
