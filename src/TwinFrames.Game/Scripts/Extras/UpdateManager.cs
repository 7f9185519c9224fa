using System.Collections;
using System.Globalization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Services.Update;

namespace TwinFrames.Game.Extras;

/// <summary>
/// The boot screen's check for a newer version of the game. When the store has one that the player has not
/// declined in the last 7 days, it shows the update panel: update now (the store's immediate flow) or not now
/// (the decline is remembered with its version). The boot waits until <see cref="EstadoUpdate"/> says the step is over.
/// </summary>
public sealed class UpdateManager : Component
{
    public const int DIAS_ESPERA = 7;

    public enmEstadoUpdateApp EstadoUpdate = enmEstadoUpdateApp.NoIniciado;

    /// <summary>The update panel, shown only when an update is offered.</summary>
    public GameObject? MenuUpdate;

    [NotCopied]
    private IAppUpdateService? appUpdateManager;

    [NotCopied]
    private AppUpdateInfo? appUpdateInfoResult;

    public int availableVersionCode;

    protected override void Start()
    {
        appUpdateManager = GameServices.For(World).Update;
        StartRoutine(CheckForUpdate());
    }

    private IEnumerator CheckForUpdate()
    {
        EstadoUpdate = enmEstadoUpdateApp.Verificando;
        var request = appUpdateManager!.GetAppUpdateInfoAsync();
        while (!request.IsCompleted) yield return null;

        if (!request.IsCompletedSuccessfully)
        {
            EstadoUpdate = enmEstadoUpdateApp.Finalizado;
            yield break;
        }
        appUpdateInfoResult = request.GetAwaiter().GetResult();
        if (appUpdateInfoResult.UpdateAvailability != UpdateAvailability.UpdateAvailable)
        {
            EstadoUpdate = enmEstadoUpdateApp.Finalizado;
            yield break;
        }
        availableVersionCode = appUpdateInfoResult.AvailableVersionCode;
        EstadoUpdate = enmEstadoUpdateApp.ActualizacionDisponible;

        var prefs = World.Prefs;
        var offered = prefs.GetInt(PrefKeys.LastVersionCode, 0) != availableVersionCode
            || LastDecline(prefs.GetString(PrefKeys.LastUpadateDate, "")).AddDays(DIAS_ESPERA) < DateTime.Now;
        if (offered) MenuUpdate?.SetActive(true);
        else EstadoUpdate = enmEstadoUpdateApp.Finalizado;
    }

    // The stored text is the date's binary form in decimal; anything else counts as no decline at all.
    private static DateTime LastDecline(string text)
    {
        if (text.Length == 0) return DateTime.MinValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) && BinaryDateText.TryParse(text, out var date)) return date;
        Log.Warning($"The stored date of the last declined update is not a date ('{text}'); the update is offered.");
        return DateTime.MinValue;
    }

    /// <summary>The update panel's update action.</summary>
    public void StartUpdate()
    {
        SoundManager.Instance.PlayBoton();
        StartRoutine(StartImmediateUpdate());
    }

    /// <summary>The update panel's decline action.</summary>
    public void CancelUpdate()
    {
        SoundManager.Instance.PlayBoton();
        EstadoUpdate = enmEstadoUpdateApp.Cancelado;
        var prefs = World.Prefs;
        prefs.SetString(PrefKeys.LastUpadateDate, BinaryDateText.ToText(DateTime.Now));
        prefs.SetInt(PrefKeys.LastVersionCode, availableVersionCode);
        prefs.Flush();
        MenuUpdate?.SetActive(false);
    }

    private IEnumerator StartImmediateUpdate()
    {
        if (EstadoUpdate != enmEstadoUpdateApp.ActualizacionDisponible) yield break;
        EstadoUpdate = enmEstadoUpdateApp.Actualizando;
        var flow = appUpdateManager!.StartUpdateAsync(appUpdateInfoResult!, AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: false));
        while (!flow.IsCompleted) yield return null;
        // However the flow ended; the panel stays until the next scene replaces it.
        EstadoUpdate = enmEstadoUpdateApp.Finalizado;
    }
}
