namespace TwinFrames.Services.Consent;

/// <summary>
/// The consent service that must be asked before ads are used. Completion handlers are called once each, on
/// the service's own thread; the calls themselves may raise.
/// </summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete);

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    ConsentStatus ConsentStatus { get; }

    bool IsConsentFormAvailable();

    void LoadConsentForm(Action<IConsentForm?, FormError?> onComplete);

    /// <summary>Shows the form again, whatever the status, so the player can change the answer.</summary>
    void ShowPrivacyOptionsForm(Action<FormError?> onDismissed);
}
