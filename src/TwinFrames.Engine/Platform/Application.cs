namespace TwinFrames.Engine.Platform;

/// <summary>The running application as the game sees it: where its files go, how it quits, the device's language.</summary>
public sealed class Application
{
    public Application(string persistentDataPath, string contentPath, string? deviceLanguage = null)
    {
        PersistentDataPath = persistentDataPath;
        ContentPath = contentPath;
        DeviceLanguages = deviceLanguage is null ? DeviceLocale.Current() : deviceLanguage.Length == 0 ? [] : [deviceLanguage];
    }

    /// <summary>An application whose desktop asks for these languages, most wanted first.</summary>
    public Application(string persistentDataPath, string contentPath, IReadOnlyList<string> deviceLanguages)
        : this(persistentDataPath, contentPath, "")
    {
        DeviceLanguages = [.. deviceLanguages];
    }

    /// <summary>The player's private data folder (saves, preferences, service logs).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The folder of the game's read-only content (levels, language files).</summary>
    public string ContentPath { get; }

    /// <summary>The device's language as a language tag ("pt-BR", "de"); empty when the desktop asks for none (the "C" locale).</summary>
    public string DeviceLanguage => DeviceLanguages.Count > 0 ? DeviceLanguages[0] : "";

    /// <summary>Every language the desktop's user asked for, most wanted first (see <see cref="DeviceLocale"/>).</summary>
    public IReadOnlyList<string> DeviceLanguages { get; }

    /// <summary>True once a quit was asked for; the host ends the frame loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the application is shutting down (after the last frame).</summary>
    public bool IsQuitting { get; internal set; }

    /// <summary>The game asked the screen never to dim or sleep while it runs.</summary>
    public bool KeepScreenAwake { get; set; }

    public event Action? Quitting;

    /// <summary>Raised with the new value whenever <see cref="FullScreen"/> changes (the window's own key too).</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>Whether the game fills the screen; a window host follows it from the next frame.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    private bool _fullScreen;

    /// <summary>The process's exit code once the game has quit: 0 unless the quit was asked for because of a failure.</summary>
    public int ExitCode { get; private set; }

    public void Quit() => Quit(0);

    /// <summary>Ends the game; a non-zero <paramref name="exitCode"/> tells whoever started it that it could not go on.</summary>
    public void Quit(int exitCode)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Log.Info("Quit requested");
    }

    internal void RaiseQuitting()
    {
        IsQuitting = true;
        Quitting?.Invoke();
    }
}
