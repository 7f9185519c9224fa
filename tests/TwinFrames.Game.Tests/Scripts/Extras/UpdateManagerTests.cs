using TwinFrames.Engine.Objects;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services;
using TwinFrames.Services.Update;

namespace TwinFrames.Game.Tests.Extras;

public class UpdateManagerTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    private sealed class UpdateRun : IDisposable
    {
        public UpdateRun(UpdateSettings update, Action<Engine.Platform.IKeyValueStore>? prefs = null, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
        {
            Game = new GameTestHost(testName: testName, services: ServicesSettings.Defaults with { Update = update });
            prefs?.Invoke(Game.Host.World.Prefs);
            Manager = Game.Host.Build(() =>
            {
                var panel = new GameObject("MenuUpdate");
                panel.SetActive(false);
                var manager = new GameObject("UpdateManager").AddComponent<UpdateManager>();
                manager.MenuUpdate = panel;
                return manager;
            });
            Game.Host.RunUntilBackground(() => Manager.EstadoUpdate is not (enmEstadoUpdateApp.NoIniciado or enmEstadoUpdateApp.Verificando), Patience, "the check");
        }

        public GameTestHost Game { get; }

        public UpdateManager Manager { get; }

        public bool Offered => Manager.MenuUpdate!.ActiveSelf;

        public Engine.Platform.IKeyValueStore Prefs => Game.Host.World.Prefs;

        public LocalAppUpdateService Service => (LocalAppUpdateService)GameServices.For(Game.Host.World).Update;

        public void Dispose() => Game.Dispose();
    }

    private static UpdateSettings Version(int code, string flow = UpdateSettings.FlowCompletes) => new() { Available = true, VersionCode = code, Flow = flow, FlowSeconds = 0.2 };

    private static Action<Engine.Platform.IKeyValueStore> Declined(int version, TimeSpan ago) => prefs =>
    {
        prefs.SetInt(PrefKeys.LastVersionCode, version);
        prefs.SetString(PrefKeys.LastUpadateDate, BinaryDateText.ToText(DateTime.Now - ago));
    };

    [Fact]
    public void A_first_start_offers_the_update_and_a_decline_stores_its_version_and_time()
    {
        using var run = new UpdateRun(Version(42));
        Assert.Equal(enmEstadoUpdateApp.ActualizacionDisponible, run.Manager.EstadoUpdate);
        Assert.True(run.Offered);

        run.Manager.CancelUpdate();

        Assert.Equal(enmEstadoUpdateApp.Cancelado, run.Manager.EstadoUpdate);
        Assert.False(run.Offered);
        Assert.Equal(42, run.Prefs.GetInt(PrefKeys.LastVersionCode));
        Assert.True(BinaryDateText.TryParse(run.Prefs.GetString(PrefKeys.LastUpadateDate), out var declined));
        Assert.InRange(DateTime.Now - declined, TimeSpan.Zero, TimeSpan.FromMinutes(1));
    }

    [Theory]
    [InlineData(42, 6 * 24 + 23, false)]
    [InlineData(42, 7 * 24 + 1, true)]
    [InlineData(43, 1, true)]
    public void A_declined_version_waits_seven_days_but_a_newer_one_is_offered_at_once(int published, int hoursSinceDecline, bool offered)
    {
        using var run = new UpdateRun(Version(published), Declined(42, TimeSpan.FromHours(hoursSinceDecline)));
        Assert.Equal(offered, run.Offered);
        Assert.Equal(offered ? enmEstadoUpdateApp.ActualizacionDisponible : enmEstadoUpdateApp.Finalizado, run.Manager.EstadoUpdate);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void No_update_or_a_failed_check_ends_the_step_without_touching_the_stored_decline(bool available, bool checkFails)
    {
        using var run = new UpdateRun(new UpdateSettings { Available = available, CheckFails = checkFails });
        Assert.Equal(enmEstadoUpdateApp.Finalizado, run.Manager.EstadoUpdate);
        Assert.False(run.Offered);
        Assert.False(run.Prefs.HasKey(PrefKeys.LastVersionCode));
        Assert.False(run.Prefs.HasKey(PrefKeys.LastUpadateDate));
    }

    [Theory]
    [InlineData(UpdateSettings.FlowCompletes, false)]
    [InlineData(UpdateSettings.FlowFails, true)]
    [InlineData(UpdateSettings.FlowLeft, true)]
    public void The_update_flow_ends_the_step_however_it_ends_and_a_second_press_does_nothing(string flow, bool offeredAgain)
    {
        using (var run = new UpdateRun(Version(2, flow)))
        {
            run.Manager.StartUpdate();
            run.Game.Host.Step();
            Assert.Equal(enmEstadoUpdateApp.Actualizando, run.Manager.EstadoUpdate);
            var overlay = run.Service.Showing;
            Assert.NotNull(overlay);
            run.Manager.StartUpdate();
            run.Game.Host.Step();
            Assert.Same(overlay, run.Service.Showing);

            run.Game.Host.RunUntilBackground(() => run.Manager.EstadoUpdate == enmEstadoUpdateApp.Finalizado, Patience, "the end of the flow");
            Assert.False(overlay.IsOpen);
            Assert.False(run.Prefs.HasKey(PrefKeys.LastUpadateDate));
            // Only an installed update stops the store offering it at the next start.
            Assert.Equal(offeredAgain ? LocalAppUpdateService.ShippedVersionCode : 2, run.Service.InstalledVersionCode);
        }
    }
}
