namespace TwinFrames.Services.Consent;

/// <summary>A loaded consent form; it can be shown once.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; the handler is called once it has been dismissed, with an error or none.</summary>
    void Show(Action<FormError?> onDismissed);
}
