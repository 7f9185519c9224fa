namespace TwinFrames.Game.Extras;

/// <summary>The remote configuration keys and their built-in defaults.</summary>
public static class RemoteKeys
{
    public const string PartidasRate = "partidas_rate";
    public const int PartidasRateDefault = 10;

    public const string ShowConsent = "show_consent";
    public const bool ShowConsentDefault = true;
}
