using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Game.Localization;

/// <summary>
/// Shows the text of <see cref="localizedKey"/> in the current language on a label of the same object,
/// and follows every change of language from its start to its destruction.
/// </summary>
public abstract class LocalizedLabel<TLabel> : Component where TLabel : class
{
    public const string DefaultKey = "INSERT_KEY_HERE";

    public string localizedKey = DefaultKey;
    public bool UpperCase;
    private TLabel? textObject;
    private LocalizationService? _service;

    protected override void Start()
    {
        textObject = GetComponent<TLabel>();
        _service = World.Localization;
        _service.LanguageChanged += OnChangeLanguage;
        OnChangeLanguage(_service);
    }

    protected override void OnDestroy()
    {
        // Asking for the service would bring it back up while the game quits; only unsubscribe from one that exists.
        if (_service is not null && World.HasLocalization) _service.LanguageChanged -= OnChangeLanguage;
    }

    private void OnChangeLanguage(LocalizationService service)
    {
        var text = service.GetText(localizedKey);
        if (UpperCase) text = service.CurrentLanguage is { } language ? language.ToUpper(text) : text.ToUpperInvariant();
        if (textObject is not null) SetText(textObject, text);
    }

    private protected abstract void SetText(TLabel label, string text);
}
