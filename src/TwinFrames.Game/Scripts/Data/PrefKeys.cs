namespace TwinFrames.Game.Data;

/// <summary>The keys the game keeps in the persistent key-value store.</summary>
public static class PrefKeys
{
    public const string ShowWelcome = "ShowWelcome";
    public const string LastRateCount = "LastRateCount";
    public const string LastRateDate = "LastRateDate";
    public const string LastUpadateDate = "LastUpadateDate";
    public const string LastVersionCode = "LastVersionCode";
}
