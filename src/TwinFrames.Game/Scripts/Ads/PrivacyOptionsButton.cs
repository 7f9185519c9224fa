using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Ads;

/// <summary>
/// Opens the consent form again so that the player can change the answer. Its screen shows it only where
/// the consent service says that the privacy options are required.
/// </summary>
public sealed class PrivacyOptionsButton : Component
{
    public void ShowPrivacyOptions()
    {
        SoundManager.Instance.PlayBoton();
        try
        {
            GameServices.For(World).Consent.ShowPrivacyOptionsForm(error =>
            {
                if (error is not null) Log.Error(error.Message);
            });
        }
        catch (Exception e)
        {
            FirebaseManager.Instance.ReportNonFatal("UMP ShowPrivacyOptionsForm Error: " + e.Message, e);
        }
    }
}
