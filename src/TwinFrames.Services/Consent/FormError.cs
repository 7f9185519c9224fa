namespace TwinFrames.Services.Consent;

/// <summary>An error the consent service reports to a completion handler.</summary>
public sealed record FormError(int ErrorCode, string Message);
