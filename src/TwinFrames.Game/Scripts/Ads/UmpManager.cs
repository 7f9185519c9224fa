using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Consent;

namespace TwinFrames.Game.Ads;

/// <summary>
/// The boot screen's consent step, which must be over before the ads service is used: it asks the consent
/// service for the player's consent information and, where consent is required and a form is available,
/// loads the form and shows it. Every path ends with <see cref="ConsetCheck"/> set, and no error reaches the
/// player. The handlers run on the consent service's thread: they only set flags and call the service again.
/// </summary>
public sealed class UmpManager : Component
{
    /// <summary>The consent step is over for this run, whatever its outcome. Only ever goes from false to true.</summary>
    public volatile bool ConsetCheck;

    [NotCopied]
    private volatile IConsentForm? _consentForm;

    [NotCopied]
    private IConsentService? _service;

    [NotCopied]
    private FirebaseManager? _firebase;

    /// <summary>The form loaded last.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    public void GetConsentIfRequired()
    {
        _service = GameServices.For(World).Consent;
        _firebase = FirebaseManager.Instance;
        var request = new ConsentRequestParameters(TagForUnderAgeOfConsent: false);
        try
        {
            _service.Update(request, OnConsentInfoUpdated);
        }
        catch (Exception e)
        {
            ConsetCheck = true;
            _firebase.ReportNonFatal("UMP ConsentInformation.Update Error: " + e.Message + ". " + e.StackTrace, e);
        }
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.Message);
            ConsetCheck = true;
            return;
        }
        var service = _service!;
        GlobalDataManager.PrivacyOptionsRequirement = service.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.NotRequired;

        var firebase = _firebase!;
        if (firebase.Estado == enmEstadoFirebase.Disponible && !firebase.GetRemoteBool(RemoteKeys.ShowConsent))
        {
            ConsetCheck = true;
            return;
        }
        if (service.IsConsentFormAvailable()) LoadConsentForm();
        else ConsetCheck = true;
    }

    public void LoadConsentForm()
    {
        try
        {
            _service!.LoadConsentForm(OnLoadConsentForm);
        }
        catch (Exception e)
        {
            ConsetCheck = true;
            _firebase!.ReportNonFatal("UMP ConsentForm.Load Error: " + e.Message, e);
        }
    }

    public void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.Message);
            ConsetCheck = true;
            return;
        }
        try
        {
            _consentForm = form;
            if (_service!.ConsentStatus == ConsentStatus.Required) form!.Show(OnShowForm);
            else ConsetCheck = true;
        }
        catch (Exception e)
        {
            ConsetCheck = true;
            _firebase!.ReportNonFatal("UMP ConsentForm.Show Error: " + e.Message, e);
        }
    }

    public void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.Message);
            ConsetCheck = true;
            return;
        }
        // A fresh form, shown again should the status still be Required when it arrives.
        LoadConsentForm();
        ConsetCheck = true;
        Log.Info("consent OK");
    }
}
