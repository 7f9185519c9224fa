using System.Text.Json;
using TwinFrames.Engine;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Services.Consent;

/// <summary>
/// The consent service of this desktop, as the "consent" settings say. Its form is a <see cref="ConsentFormOverlay"/>
/// opened in the world that asked for the consent information, and the player's answer is kept in "consent.json"
/// in the data directory: from then on the status is <see cref="Consent.ConsentStatus.Obtained"/>. Handlers are
/// called on a service thread, after the configured delay; the form itself opens and closes on the main thread.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";

    public const int InternalErrorCode = 1;
    public const int NetworkErrorCode = 2;

    private readonly ConsentSettings _settings;
    private readonly string _path;
    private volatile bool _updated;
    private World? _world;

    public LocalConsentService(string dataDirectory, ConsentSettings settings)
    {
        _settings = settings;
        _path = Path.Combine(dataDirectory, FileName);
    }

    /// <summary>The answer kept in the data directory: true consent, false refused, null never answered.</summary>
    public bool? StoredAnswer
    {
        get
        {
            try
            {
                if (!File.Exists(_path)) return null;
                using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
                return document.RootElement.TryGetProperty("consent", out var consent) && consent.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? consent.GetBoolean()
                    : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning($"The consent answer in {_path} cannot be read ({e.Message}); the form is asked again");
                return null;
            }
        }
    }

    /// <summary>The form on screen, if any (main thread).</summary>
    public ConsentFormOverlay? Showing { get; private set; }

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => _updated ? _settings.PrivacyOptions : PrivacyOptionsRequirementStatus.Unknown;

    public ConsentStatus ConsentStatus
    {
        get
        {
            if (!_updated) return ConsentStatus.Unknown;
            return _settings.Status == ConsentStatus.Required && StoredAnswer is not null ? ConsentStatus.Obtained : _settings.Status;
        }
    }

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_settings.UpdateThrows) throw new InvalidOperationException("The consent information cannot be updated (services.json consent.updateThrows is true).");
        // The form later opens in the world whose main thread asked.
        _world = World.Current;
        _ = ServiceThread.After(_settings.DelaySeconds, () =>
        {
            if (_settings.InfoError is { } message)
            {
                onComplete(new FormError(NetworkErrorCode, message));
                return;
            }
            _updated = true;
            onComplete(null);
        });
    }

    public bool IsConsentFormAvailable() => _updated && _settings.FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_settings.LoadThrows) throw new InvalidOperationException("The consent form cannot be loaded (services.json consent.loadThrows is true).");
        _ = ServiceThread.After(_settings.DelaySeconds, () =>
        {
            if (_settings.LoadError is { } message) onComplete(null, new FormError(InternalErrorCode, message));
            else if (!_settings.FormAvailable) onComplete(null, new FormError(InternalErrorCode, "No consent form is available."));
            else onComplete(new Form(this), null);
        });
    }

    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        new Form(this).Show(onDismissed);
    }

    private void Open(Action<FormError?> onDismissed)
    {
        var world = _world ?? World.Current;
        if (world is null)
        {
            _ = ServiceThread.After(0, () => onDismissed(new FormError(InternalErrorCode, "There is no window to show the consent form in.")));
            return;
        }
        world.Dispatcher.Post(() =>
        {
            if (Showing is { IsOpen: true })
            {
                _ = ServiceThread.After(0, () => onDismissed(new FormError(InternalErrorCode, "The consent form is already on screen.")));
                return;
            }
            Showing = ConsentFormOverlay.Open(world, consent =>
            {
                Showing = null;
                Remember(consent);
                _ = ServiceThread.After(_settings.DelaySeconds, () => onDismissed(_settings.ShowError is { } message ? new FormError(InternalErrorCode, message) : null));
            });
        });
    }

    private void Remember(bool consent)
    {
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["consent"] = consent, ["time"] = DateTime.UtcNow });
            AtomicFile.Write(_path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the consent answer in {_path}: {e.Message}");
        }
    }

    private sealed class Form(LocalConsentService service) : IConsentForm
    {
        private int _shown;

        public void Show(Action<FormError?> onDismissed)
        {
            ArgumentNullException.ThrowIfNull(onDismissed);
            if (Interlocked.Exchange(ref _shown, 1) == 1) throw new InvalidOperationException("This consent form has already been shown.");
            service.Open(onDismissed);
        }
    }
}
