using System.Collections;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.Scenes;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The boot screen's controller. It runs once, in order and without going back: it starts the outside
/// services and gives them about ten seconds, waits for the player data, sets the interface language,
/// waits for the update check and the consent step, waits for the ads service, and then loads the first
/// real scene in the background while the bar fills: level 1 for a player who has never won a level, the
/// main menu for everyone else. It takes no input of its own.
/// </summary>
public sealed class SplashScreen : Component
{
    public const float POLL_SECONDS = 0.3f;
    public const float SERVICES_LIMIT_SECONDS = 10f;

    public Barra? progress;
    public UpdateManager? updateManager;
    public UmpManager? ConsentManager;

    /// <summary>The scene load of the boot's last step, once it has started.</summary>
    public SceneLoadOperation? Carga { get; private set; }

    protected override void Start()
    {
        SetProgress(0);
        StartRoutine(InitGame());
        StartRoutine(ReportFirstFrame());
    }

    // How soon a player sees the game, in every log (the boot benchmarks read it).
    private static IEnumerator ReportFirstFrame()
    {
        yield return Wait.EndOfFrame;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Boot screen drawn {since.TotalMilliseconds:0} ms after the process started"));
    }

    private void SetProgress(float value)
    {
        if (progress is not null) progress.Valor = value;
    }

    private IEnumerator InitGame()
    {
        yield return InitFirebase();
        SetProgress(10);
        yield return null;

        yield return InitGameData();
        SetProgress(20);
        yield return null;

        InitLanguage();
        SetProgress(30);
        yield return null;

        while (updateManager is not null && updateManager.EstadoUpdate is not (enmEstadoUpdateApp.Finalizado or enmEstadoUpdateApp.Cancelado))
            yield return null;

        Log.Info("LOAD_SCREEN - inicializando Ads");
        if (ConsentManager is not null)
        {
            ConsentManager.GetConsentIfRequired();
            while (!ConsentManager.ConsetCheck) yield return null;
        }
        SetProgress(45);
        yield return null;

        yield return AdsControl.Instance.WaitForAdmob();
        SetProgress(50);
        yield return null;

        SetProgress(50);
        yield return LoadScene();
    }

    private IEnumerator InitFirebase()
    {
        yield return null;
        var firebase = FirebaseManager.Instance;
        firebase.InitFirebase();
        SetProgress(5);
        var waited = 0f;
        while (true)
        {
            if (firebase.Estado != enmEstadoFirebase.NoInicializado && firebase.RemoteConfigLoaded) yield break;
            yield return Wait.Seconds(POLL_SECONDS);
            waited += POLL_SECONDS;
            if (waited >= SERVICES_LIMIT_SECONDS) yield break;
        }
    }

    private static IEnumerator InitGameData()
    {
        while (!GlobalDataManager.Instance.DatosInicializados) yield return Wait.Seconds(POLL_SECONDS);
    }

    private void InitLanguage()
    {
        var datos = GlobalDataManager.Instance;
        var localization = World.Localization;
        if (string.IsNullOrEmpty(datos.Idioma))
        {
            var device = localization.GetDeviceLanguageIfSupported();
            if (device is not null) localization.SwitchLanguage(device);
            else Log.Info("The device language is not available in the current application. Loading default.");
            datos.Idioma = localization.CurrentLanguage?.Code ?? "";
            datos.GuardarDatosConfig();
        }
        else
        {
            localization.SwitchLanguage(datos.Idioma);
            FirebaseManager.Instance.SetUserProp("app_language", datos.Idioma);
        }
    }

    private IEnumerator LoadScene()
    {
        yield return null;
        var target = GlobalDataManager.Instance.UltimoNivel < 1 ? SceneNames.GameIndex : SceneNames.MainMenuIndex;
        GlobalDataManager.StartLoadSceneRecord(target);
        var carga = World.Scenes.LoadSceneAsync(target);
        carga.AllowSceneActivation = false;
        Carga = carga;
        while (!carga.IsDone)
        {
            SetProgress(50 + 50 * carga.Progress);
            if (carga.Progress >= 0.9f)
            {
                carga.AllowSceneActivation = true;
                SetProgress(100);
            }
            yield return null;
        }
    }
}
