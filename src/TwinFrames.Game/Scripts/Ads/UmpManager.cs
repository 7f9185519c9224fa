using TwinFrames.Engine.Objects;

namespace TwinFrames.Game.Ads;

/// <summary>The boot screen's consent step, which must be over before the ads service is used.</summary>
public sealed class UmpManager : Component
{
    /// <summary>The consent step is over for this run, whatever its outcome.</summary>
    public volatile bool ConsetCheck;

    public void GetConsentIfRequired() => ConsetCheck = true;
}
