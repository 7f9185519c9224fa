using System.Collections;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Review;

namespace TwinFrames.Game.Data;

/// <summary>
/// The one owner of the player's data: the settings and progress records, their files and save locks,
/// the stored preferences. It survives every scene change; everything else reaches it through
/// <see cref="Instance"/> and never keeps a reference to a record.
/// </summary>
public sealed class GlobalDataManager : Component
{
    public const int NIVELES_COFRE = 5;

    public const string ContainerName = "GlobalDataContainer";

    private static readonly WorldLocal<GlobalDataManager?> _instance = new();
    private static readonly WorldLocal<bool> _privacyOptionsRequirement = new();
    private static readonly WorldLocal<bool> _showRateSession = new();

    private string _rutaArchivo = "";
    private string _rutaSettings = "";
    private DatosConfig? _datosConfig;
    private bool _isDataInit;
    private bool _appStart = true;
    private int _cantJugadasActual;
    private bool _rateAppActual = true;
    private DatosAGuardar? _datos;
    private volatile bool _datosInicializados;

    /// <summary>Times every change of scene (set when the manager is made).</summary>
    public GamePerformanceManager gamePerformanceManager = new();

    public ulong groupHandle;
    public ulong eventHandle;

    /// <summary>When the last change of scene was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), 0 before any.</summary>
    public long sceneRequestedAt;

    private readonly Lock saveConfigLock = new();
    private int conf_partidas_rate;
    private readonly Lock saveDatosLock = new();
    private int _lastRateCount;
    private DateTime _lastRateDate;
    private bool _showWelcome;

    [NotCopied]
    private readonly List<Task> _saves = [];

    [NotCopied]
    private readonly DamagedSaveFile _configDamaged = new();

    [NotCopied]
    private readonly DamagedSaveFile _datosDamaged = new();

    /// <summary>How long the game's exit waits for saves still on their way to the disk.</summary>
    internal TimeSpan ExitSaveTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The manager, found or created.</summary>
    public static GlobalDataManager Instance
    {
        get
        {
            var current = _instance.Value;
            if (current is not null && !current.IsDestroyed) return current;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            var found = world.FindObjectOfType<GlobalDataManager>();
            if (found is not null)
            {
                _instance.Value = found;
                return found;
            }
            return new GameObject(ContainerName).AddComponent<GlobalDataManager>();
        }
    }

    /// <summary>True when a manager exists in this world (asking creates none).</summary>
    public static bool Exists => _instance.Value is { IsDestroyed: false };

    /// <summary>Written by the consent flow after each successful consent-information update.</summary>
    public static bool PrivacyOptionsRequirement
    {
        get => _privacyOptionsRequirement.Value;
        set => _privacyOptionsRequirement.Value = value;
    }

    /// <summary>The review prompt has been considered in this run.</summary>
    public static bool ShowRateSession
    {
        get => _showRateSession.Value;
        set => _showRateSession.Value = value;
    }

    /// <summary>Both records are present. Written last, with release semantics, by whoever loads them.</summary>
    public bool DatosInicializados => _datosInicializados;

    public static int NivelesCofre => NIVELES_COFRE;

    internal string RutaArchivo => _rutaArchivo;

    internal string RutaSettings => _rutaSettings;

    internal int ConfPartidasRate => conf_partidas_rate;

    internal int LastRateCount => _lastRateCount;

    internal DateTime LastRateDate => _lastRateDate;

    internal bool RateAppActual => _rateAppActual;

    protected override void Awake()
    {
        if (_instance.Value is null || _instance.Value.IsDestroyed)
        {
            _instance.Value = this;
            GameObject.DontDestroyOnLoad(GameObject);
            World.Application.Quitting += WaitForSavesAtExit;
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
        var dataPath = World.Application.PersistentDataPath;
        _rutaSettings = dataPath + SaveFiles.SettingsFile;
        _rutaArchivo = dataPath + SaveFiles.GameDataFile;
    }

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (_instance.Value != this) return;
        StartRoutine(gamePerformanceManager.Initialize());
        // Data already loaded by an early reader stays: starting over would drop changes made since,
        // whose saves may still be on their way to the disk.
        if (_isDataInit) return;
        initValores();
        if (World.Scenes.ActiveScene.Name == SceneNames.Splash) initGameDataAsync();
        else initGameData();
    }

    protected override void OnDestroy()
    {
        World.Application.Quitting -= WaitForSavesAtExit;
        if (_instance.Value == this) _instance.Value = null;
    }

    // The process ends right after the world shuts down, and a save still running would die with it.
    private void WaitForSavesAtExit()
    {
        var saves = WhenSavesDone();
        if (saves.IsCompleted) return;
        var finished = Task.WhenAny(saves, Task.Delay(ExitSaveTimeout)).GetAwaiter().GetResult();
        if (finished != saves) Log.Error($"The disk did not finish saving the player's data within {ExitSaveTimeout.TotalSeconds:0.#} s of the exit; the last change may be lost.");
    }

    // ---- Settings record ----

    public bool GameMusic
    {
        get => _datosConfig?.musica ?? false;
        set
        {
            if (NeedsRecord(_datosConfig, nameof(GameMusic))) _datosConfig!.musica = value;
        }
    }

    public bool GameSound
    {
        get => _datosConfig?.sonido ?? false;
        set
        {
            if (NeedsRecord(_datosConfig, nameof(GameSound))) _datosConfig!.sonido = value;
        }
    }

    public string Idioma
    {
        get => _datosConfig?.idioma ?? "";
        set
        {
            if (NeedsRecord(_datosConfig, nameof(Idioma))) _datosConfig!.idioma = value;
        }
    }

    // ---- Progress record ----

    public int Coins
    {
        get => LoadsFirst()?.coins ?? 0;
        set
        {
            if (!NeedsRecord(_datos, nameof(Coins))) return;
            _datos!.coins = Math.Max(value, 0);
            GuardarDatosLocal();
        }
    }

    /// <summary>
    /// Levels completed, read soundly: a count below 0 (a flipped bit, a hand edit) is 0 and one beyond
    /// any catalogue stays below <see cref="MaxNivel"/>, so that the level after it can still be counted.
    /// The record keeps its value until the game next saves it.
    /// </summary>
    public int UltimoNivel => Math.Clamp(LoadsFirst()?.ultimoNivel ?? 0, 0, MaxNivel);

    /// <summary>More levels than any catalogue has: a player beyond it has done them all.</summary>
    public const int MaxNivel = 999_999;

    public int CantJugadasTot => LoadsFirst()?.CantJugadasTot ?? 0;

    public int PuntosTotales => LoadsFirst()?.PuntosTotales ?? 0;

    public int PlayTimeTotal => _datos?.cantMinTot ?? 0;

    public float DontUpdateVersion
    {
        get => _datos?.dontUpdateVersion ?? 0;
        set
        {
            if (!NeedsRecord(_datos, nameof(DontUpdateVersion))) return;
            _datos!.dontUpdateVersion = value;
            GuardarDatosLocal();
        }
    }

    public int CantJugadasActuales => _cantJugadasActual;

    public bool ShowWelcome
    {
        get => _showWelcome;
        set
        {
            _showWelcome = value;
            World.Prefs.SetInt(PrefKeys.ShowWelcome, value ? 0 : 1);
            World.Prefs.Flush();
        }
    }

    /// <summary>Read access to the records for the game's own tools and tests; never keep them.</summary>
    internal DatosConfig? DatosConfig => _datosConfig;

    internal DatosAGuardar? Datos => _datos;

    private DatosAGuardar? LoadsFirst()
    {
        if (_datos is null) initGameData();
        return _datos;
    }

    // The system's own callers wait for DatosInicializados; a caller that comes too early is told once in the log.
    private static bool NeedsRecord(object? record, string accessor)
    {
        if (record is not null) return true;
        Log.Warning($"GlobalDataManager.{accessor}: the player data is not loaded yet; the change is ignored.");
        return false;
    }

    // ---- Initialisation ----

    private void initValores()
    {
        _rateAppActual = true;
        _datosInicializados = false;
        _datos = null;
        _datosConfig = null;
        _isDataInit = false;
        _appStart = true;
        _cantJugadasActual = 0;
        ShowRateSession = false;
    }

    public void initGameData()
    {
        if (_isDataInit) return;
        World.Application.KeepScreenAwake = true;
        _datosConfig = SaveFiles.CargarDatosConfig(_rutaSettings, _configDamaged);
        _datos = SaveFiles.CargarDatosLocal(_rutaArchivo, _datosDamaged);
        _datosInicializados = true;
        LoadPlayerPrefs();
        _isDataInit = true;
    }

    public void initGameDataAsync()
    {
        if (_isDataInit) return;
        World.Application.KeepScreenAwake = true;
        var rutaSettings = _rutaSettings;
        var rutaArchivo = _rutaArchivo;
        var config = Task.Run(() => SaveFiles.CargarDatosConfig(rutaSettings, _configDamaged));
        var datos = Task.Run(() => SaveFiles.CargarDatosLocal(rutaArchivo, _datosDamaged));
        Task.WhenAll(config, datos).ContinueWith(
            _ =>
            {
                // Both loads always end with a record; the flag goes last so a reader that sees it sees both.
                _datosConfig = config.IsCompletedSuccessfully ? config.GetAwaiter().GetResult() : new DatosConfig();
                _datos = datos.IsCompletedSuccessfully ? datos.GetAwaiter().GetResult() : new DatosAGuardar();
                _datosInicializados = true;
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        LoadPlayerPrefs();
        _isDataInit = true;
    }

    public bool GetAppStart()
    {
        var appStart = _appStart;
        _appStart = false;
        return appStart;
    }

    public bool esPrimeraCorrida()
    {
        if (_datosConfig is null || _datos is null || !_datosConfig.primeraCorrida) return false;
        _datosConfig.primeraCorrida = false;
        _datos.partidasHastaRate = 5;
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible) _datos.partidasHastaRate = firebase.GetRemoteInt(RemoteKeys.PartidasRate);
        GuardarDatosConfig();
        return true;
    }

    // ---- Progress operations ----

    public void FinNivel()
    {
        if (!NeedsRecord(_datos, nameof(FinNivel))) return;
        _cantJugadasActual += 1;
        _datos!.CantJugadasTot = Math.Max(_datos.CantJugadasTot, 0) + (_datos.CantJugadasTot < int.MaxValue ? 1 : 0);
        _datos.ultimoNivel = UltimoNivel + 1;
        GuardarDatosLocal(_rutaArchivo, _datos);

        var firebase = FirebaseManager.Instance;
        if (firebase.Estado != enmEstadoFirebase.Disponible) return;
        var milestone = _datos.CantJugadasTot switch
        {
            1 => EventIds.event_jugadas_1,
            2 => EventIds.event_jugadas_2,
            3 => EventIds.event_jugadas_3,
            4 => EventIds.event_jugadas_4,
            5 => EventIds.event_jugadas_5,
            10 => EventIds.event_jugadas_10,
            20 => EventIds.event_jugadas_20,
            50 => EventIds.event_jugadas_50,
            _ => null,
        };
        if (milestone is not null) firebase.LogEvent(milestone);
    }

    public void AddCoins(int coins)
    {
        if (!NeedsRecord(_datos, nameof(AddCoins))) return;
        // A balance at either end of its range stays there instead of wrapping round.
        _datos!.coins = (int)Math.Clamp((long)_datos.coins + coins, int.MinValue, int.MaxValue);
        GuardarDatosLocal(_rutaArchivo, _datos);
    }

    public void AdEventRewarded()
    {
        if (_datos is null || _datos.cantRewarded > 4) return;
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado != enmEstadoFirebase.Disponible) return;
        _datos.cantRewarded += 1;
        GuardarDatosLocal(_rutaArchivo, _datos);
        if (_datos.cantRewarded == 5) firebase.LogEvent(EventIds.event_rewarded_5);
        else if (_datos.cantRewarded == 1) firebase.LogEvent(EventIds.event_rewarded_1);
    }

    // ---- Files and stored preferences ----

    public static DatosConfig CargarDatosConfig(string path) => SaveFiles.CargarDatosConfig(path);

    public static DatosAGuardar CargarDatosLocal(string path) => SaveFiles.CargarDatosLocal(path);

    public void GuardarDatosConfig()
    {
        if (_datosConfig is null) return;
        Track(SaveFiles.GuardarDatosConfig(_rutaSettings, _datosConfig, saveConfigLock, _configDamaged));
    }

    public void GuardarDatosLocal()
    {
        if (_datos is null) return;
        GuardarDatosLocal(_rutaArchivo, _datos);
    }

    public void GuardarDatosLocal(string path, DatosAGuardar datos) =>
        Track(SaveFiles.GuardarDatosLocal(path, datos, saveDatosLock, path == _rutaArchivo ? _datosDamaged : null));

    /// <summary>Completes when every save started so far has finished (the host waits on it before exiting).</summary>
    public Task WhenSavesDone()
    {
        lock (_saves)
        {
            _saves.RemoveAll(static t => t.IsCompleted);
            return Task.WhenAll(_saves.ToArray());
        }
    }

    private void Track(Task save)
    {
        lock (_saves)
        {
            _saves.RemoveAll(static t => t.IsCompleted);
            _saves.Add(save);
        }
    }

    public void LoadPlayerPrefs()
    {
        var prefs = World.Prefs;
        _lastRateCount = prefs.GetInt(PrefKeys.LastRateCount, 0);
        var text = prefs.GetString(PrefKeys.LastRateDate, "");
        if (text.Length > 0 && BinaryDateText.TryParse(text, out var date))
        {
            _lastRateDate = date;
        }
        else
        {
            if (text.Length > 0) Log.Warning($"The stored date of the last review is not a date ('{text}'); it starts again from 30 days ago.");
            _lastRateDate = DateTime.Now.AddDays(-30);
            prefs.SetString(PrefKeys.LastRateDate, BinaryDateText.ToText(_lastRateDate));
            prefs.Flush();
        }
        var firebase = FirebaseManager.Instance;
        conf_partidas_rate = firebase.Estado == enmEstadoFirebase.Disponible ? firebase.GetRemoteInt(RemoteKeys.PartidasRate) : 10;
        _showWelcome = prefs.GetInt(PrefKeys.ShowWelcome, 0) == 0;
    }

    /// <summary>Takes the review threshold from the remote values just activated.</summary>
    internal void RemoteValuesActivated()
    {
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible) conf_partidas_rate = firebase.GetRemoteInt(RemoteKeys.PartidasRate);
    }

    public void ClearData()
    {
        TryDelete(_rutaArchivo);
        TryDelete(_rutaSettings);
        World.Prefs.DeleteAll();
        World.Prefs.Flush();
        GameObject.Destroy(GameObject);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete {path}: {e.Message}");
        }
    }

    // ---- Review prompt ----

    public const int DIAS_SEGUNDO_RATE = 4;
    public const int DIAS_SIGUIENTES_RATE = 10;

    [NotCopied]
    private IReviewManager? _reviewManager;

    [NotCopied]
    private ReviewInfo? _playReviewInfo;

    /// <summary>What runs once the launched review flow has finished.</summary>
    [NotCopied]
    public Action? reviewCallback;

    /// <summary>A store review flow is prepared and will be launched when the player moves on.</summary>
    public bool ReviewReady { get; private set; }

    /// <summary>
    /// Decides after a won level whether to ask the store for a review flow: once enough levels are completed
    /// and at least two were won in this run, once per run, spaced out by the flows completed so far.
    /// True when a request has been started.
    /// </summary>
    public bool CheckShowReviewAndroid()
    {
        ReviewReady = false;
        if (ShowRateSession) return false;
        if (UltimoNivel < conf_partidas_rate || _cantJugadasActual < 2) return false;
        var days = (DateTime.Now - _lastRateDate).Days;
        ShowRateSession = true;
        var request = _lastRateCount switch
        {
            0 => true,
            1 => days >= DIAS_SEGUNDO_RATE,
            2 or 3 => days >= DIAS_SIGUIENTES_RATE,
            _ => false,
        };
        if (request) StartRoutine(RequestReview());
        return request;
    }

    private IEnumerator RequestReview()
    {
        _reviewManager = GameServices.For(World).Review.CreateReviewManager();
        var request = _reviewManager.RequestReviewFlowAsync();
        while (!request.IsCompleted) yield return null;
        var result = request.IsCompletedSuccessfully ? request.GetAwaiter().GetResult() : new ReviewFlowRequest(ReviewErrorCode.ErrorRequestingFlow, null);
        if (result.Error != ReviewErrorCode.NoError || result.Info is null)
        {
            Log.Error("ReviewManagerRequest error: " + result.Error);
            yield break;
        }
        _playReviewInfo = result.Info;
        ReviewReady = true;
    }

    /// <summary>Launches the prepared review flow and calls back once it has finished; with none prepared, calls back at once.</summary>
    public void ShowReview(Action? callback)
    {
        if (!ReviewReady)
        {
            callback?.Invoke();
            return;
        }
        reviewCallback = callback;
        StartRoutine(LaunchReview());
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible) firebase.LogEvent(EventIds.event_rate_android);
    }

    private IEnumerator LaunchReview()
    {
        ReviewReady = false;
        var launch = _reviewManager!.LaunchReviewFlowAsync(_playReviewInfo!);
        while (!launch.IsCompleted) yield return null;
        _playReviewInfo = null;
        var error = launch.IsCompletedSuccessfully ? launch.GetAwaiter().GetResult() : ReviewErrorCode.ErrorLaunchingFlow;
        if (error != ReviewErrorCode.NoError)
        {
            Log.Error("LaunchReview error: " + error);
        }
        else
        {
            UpdateRateCounter();
            var firebase = FirebaseManager.Instance;
            if (firebase.Estado == enmEstadoFirebase.Disponible) firebase.CrashLog("LaunchReview finish");
        }
        var callback = reviewCallback;
        reviewCallback = null;
        callback?.Invoke();
    }

    public void UpdateRateCounter()
    {
        var now = DateTime.Now;
        if (_lastRateCount < 10) _lastRateCount += 1;
        _lastRateDate = now;
        var prefs = World.Prefs;
        prefs.SetString(PrefKeys.LastRateDate, BinaryDateText.ToText(now));
        prefs.SetInt(PrefKeys.LastRateCount, _lastRateCount);
        prefs.Flush();
    }

    /// <summary>Puts the old in-game rating question off; no flow of the game asks it any more.</summary>
    public void RateLater()
    {
        if (!NeedsRecord(_datos, nameof(RateLater))) return;
        var firebase = FirebaseManager.Instance;
        _datos!.partidasHastaRate = firebase.Estado == enmEstadoFirebase.Disponible ? firebase.GetRemoteInt(RemoteKeys.PartidasRate) : 5;
        GuardarDatosLocal();
        _rateAppActual = false;
    }

    /// <summary>Whether the old in-game rating question may still be asked.</summary>
    public bool RateApp
    {
        get => LoadsFirst()?.muestraRate ?? false;
        set
        {
            if (!NeedsRecord(_datos, nameof(RateApp))) return;
            _datos!.muestraRate = value;
            GuardarDatosLocal();
        }
    }

    // ---- Scene loading ----

    private void OnSceneLoaded(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode mode) => SceneLoaded(scene, mode);

    private static void SceneLoaded(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode mode)
    {
        _ = scene;
        _ = mode;
        var manager = _instance.Value;
        if (manager is null) return;
        manager.gamePerformanceManager.StopRecordingLoadingEvent(manager.eventHandle);
        manager.gamePerformanceManager.StopRecordingLoadingGroup(manager.groupHandle);
    }

    /// <summary>Starts timing a change of scene, then loads it.</summary>
    public static void LoadScene(int buildIndex, bool async)
    {
        StartLoadSceneRecord(buildIndex);
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        if (async) world.Scenes.LoadSceneAsync(buildIndex);
        else world.Scenes.LoadScene(buildIndex);
    }

    /// <summary>Starts timing a change of scene that the caller loads itself.</summary>
    public static void StartLoadSceneRecord(int buildIndex)
    {
        var manager = Instance;
        manager.sceneRequestedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        manager.groupHandle = manager.gamePerformanceManager.StartRecordingLoadingGroup();
        manager.eventHandle = manager.gamePerformanceManager.StartRecordingLoadingEvent(buildIndex);
    }

}
