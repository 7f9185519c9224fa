namespace TwinFrames.Services.Consent;

/// <summary>What the game tells the consent service about the player when it asks for the consent information.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);
