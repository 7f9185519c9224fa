using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Data;

public class GlobalDataManagerTests
{
    [Fact]
    public void A_fresh_install_reads_new_records_and_the_accessors_load_first()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        Assert.False(manager.DatosInicializados);
        Assert.False(manager.GameMusic);
        Assert.False(manager.GameSound);

        Assert.Equal(0, manager.UltimoNivel);
        Assert.True(manager.DatosInicializados);
        Assert.Equal((0, 0, true, true, "", true), (manager.Coins, manager.CantJugadasTot, manager.GameMusic, manager.GameSound, manager.Idioma, manager.ShowWelcome));
        Assert.Equal("GlobalDataContainer", manager.GameObject.Name);
        Assert.Same(manager, GlobalDataManager.Instance);
        Assert.True(game.Host.Log.Contains(LogLevel.Warning, "No existe el archivo " + game.SettingsPath));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(25, 25)]
    public void The_coin_setter_never_goes_below_zero_and_saves_at_once(int value, int stored)
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.Coins = value;
        Assert.Equal(stored, manager.Coins);
        Assert.Equal(stored, game.SavedProgress().coins);
    }

    [Fact]
    public void AddCoins_has_no_lower_bound_and_two_in_one_frame_both_reach_the_file()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.AddCoins(5);
        manager.AddCoins(-10);
        Assert.Equal(-5, manager.Coins);
        Assert.Equal(-5, game.SavedProgress().coins);
    }

    [Theory]
    [InlineData(0, "jugadas_1")]
    [InlineData(1, "jugadas_2")]
    [InlineData(4, "jugadas_5")]
    [InlineData(5, null)]
    [InlineData(8, null)]
    [InlineData(9, "jugadas_10")]
    [InlineData(19, "jugadas_20")]
    [InlineData(49, "jugadas_50")]
    [InlineData(50, null)]
    public void FinNivel_books_the_win_and_logs_the_milestone_reached(int wonBefore, string? milestone)
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.Datos!.CantJugadasTot = wonBefore;
        manager.Datos.ultimoNivel = wonBefore;

        manager.FinNivel();

        Assert.Equal((wonBefore + 1, wonBefore + 1, 1), (manager.UltimoNivel, manager.CantJugadasTot, manager.CantJugadasActuales));
        Assert.Equal(milestone is null ? [] : [milestone], game.Events());
        var saved = game.SavedProgress();
        Assert.Equal((wonBefore + 1, wonBefore + 1), (saved.ultimoNivel, saved.CantJugadasTot));
    }

    [Fact]
    public void A_milestone_passed_while_analytics_is_unavailable_is_never_logged()
    {
        using var game = new GameTestHost(analytics: false);
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.FinNivel();
        FirebaseManager.Instance.Estado = enmEstadoFirebase.Disponible;
        manager.FinNivel();
        Assert.Equal(["jugadas_2"], game.Events());
    }

    [Fact]
    public void Opened_videos_count_to_five_only_while_analytics_is_available()
    {
        using var game = new GameTestHost(analytics: false);
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.AdEventRewarded();
        Assert.Equal(0, manager.Datos!.cantRewarded);

        FirebaseManager.Instance.Estado = enmEstadoFirebase.Disponible;
        manager.AdEventRewarded();
        manager.Datos.cantRewarded = 4;
        manager.AdEventRewarded();
        manager.AdEventRewarded();
        Assert.Equal(5, manager.Datos.cantRewarded);
        Assert.Equal(["ad_rewarded_1", "ad_rewarded_5"], game.Events());
        Assert.Equal(5, game.SavedProgress().cantRewarded);
    }

    [Fact]
    public void GetAppStart_answers_true_once()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        Assert.Equal([true, false, false], new[] { manager.GetAppStart(), manager.GetAppStart(), manager.GetAppStart() });
    }

    [Fact]
    public void The_first_run_is_acknowledged_once_and_saved_in_the_settings()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        Assert.True(manager.esPrimeraCorrida());
        Assert.Equal(10, manager.Datos!.partidasHastaRate);
        Assert.False(game.SavedSettings().primeraCorrida);
        Assert.False(manager.esPrimeraCorrida());
        Assert.Equal(20, game.SavedProgress().partidasHastaRate);
    }

    [Fact]
    public void Without_analytics_the_first_run_countdown_is_five()
    {
        using var game = new GameTestHost(analytics: false);
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        Assert.True(manager.esPrimeraCorrida());
        Assert.Equal(5, manager.Datos!.partidasHastaRate);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void ShowWelcome_comes_from_the_stored_key(int? stored, bool expected)
    {
        using var game = new GameTestHost();
        if (stored is { } value) game.Host.World.Prefs.SetInt(PrefKeys.ShowWelcome, value);
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        Assert.Equal(expected, manager.ShowWelcome);

        manager.ShowWelcome = false;
        Assert.Equal(1, new FileKeyValueStore(game.DataDirectory).GetInt(PrefKeys.ShowWelcome));
    }

    [Fact]
    public void A_missing_review_date_is_stored_as_thirty_days_ago()
    {
        using var game = new GameTestHost();
        var before = DateTime.Now;
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        Assert.InRange(manager.LastRateDate, before.AddDays(-30).AddSeconds(-5), DateTime.Now.AddDays(-30).AddSeconds(5));
        var stored = new FileKeyValueStore(game.DataDirectory).GetString(PrefKeys.LastRateDate);
        Assert.True(BinaryDateText.TryParse(stored, out var date));
        Assert.Equal(manager.LastRateDate.Ticks, date.Ticks);
        Assert.Equal(10, manager.ConfPartidasRate);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        using var game = new GameTestHost();
        var first = GlobalDataManager.Instance;
        first.initGameData();
        first.AddCoins(3);
        var second = game.Host.Create("another").AddComponent<GlobalDataManager>();
        game.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GlobalDataManager.Instance);
        Assert.Equal(3, first.Coins);
    }

    [Fact]
    public void Starting_in_the_boot_scene_loads_in_the_background_and_publishes_both_records()
    {
        using var game = new GameTestHost();
        game.Host.World.Prefs.Flush();
        SaveFiles.WriteAtomically(game.GameDataPath, SaveFileCodec.Encode(new DatosAGuardar { ultimoNivel = 7, coins = 40 }));
        SaveFiles.WriteAtomically(game.SettingsPath, SaveFileCodec.Encode(new DatosConfig { idioma = "es", musica = false }));
        game.Host.World.Scenes.LoadSceneNow(SceneNames.SplashIndex);

        game.Host.RunUntilBackground(() => GlobalDataManager.Instance.DatosInicializados, TestHost.BackgroundPatience, "the background load");
        var manager = GlobalDataManager.Instance;
        Assert.Equal((7, 40, "es", false), (manager.UltimoNivel, manager.Coins, manager.Idioma, manager.GameMusic));
    }

    [Fact]
    public void Starting_in_another_scene_loads_at_once()
    {
        using var game = new GameTestHost();
        game.Host.World.Scenes.Register(9, "Elsewhere", _ => new GameObject("menu").AddComponent<GlobalDataManager>());
        game.Host.World.Scenes.LoadSceneNow(9);
        game.Host.Step();
        Assert.True(GlobalDataManager.Instance.DatosInicializados);
    }

    [Fact]
    public async Task ClearData_removes_files_and_keys_and_the_next_manager_starts_new()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.AddCoins(50);
        manager.GuardarDatosConfig();
        await manager.WhenSavesDone();

        manager.ClearData();
        game.Host.Step();

        Assert.True(manager.IsDestroyed);
        Assert.False(File.Exists(game.GameDataPath));
        Assert.False(File.Exists(game.SettingsPath));
        Assert.False(game.Host.World.Prefs.HasKey(PrefKeys.ShowWelcome));
        var fresh = GlobalDataManager.Instance;
        Assert.NotSame(manager, fresh);
        Assert.Equal(0, fresh.Coins);
    }

    [Fact]
    public void The_exit_waits_for_a_save_still_on_its_way_to_the_disk()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.FinNivel();

        game.Host.World.Shutdown();

        Assert.Equal(1, SaveFiles.CargarDatosLocal(game.GameDataPath).ultimoNivel);
        Assert.False(File.Exists(game.GameDataPath + ".tmp"));
    }

    [Fact]
    public async Task A_disk_that_does_not_answer_holds_the_exit_only_so_long_and_says_so()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.ExitSaveTimeout = TimeSpan.FromMilliseconds(200);
        // Writing into a pipe nobody reads blocks, as a disk that stopped answering does.
        var pipe = game.GameDataPath + ".tmp";
        MakePipe(pipe);
        manager.AddCoins(5);

        game.Host.World.Shutdown();

        Assert.Contains(game.Host.Log.Messages(LogLevel.Error), m => m.StartsWith("The disk did not finish saving", StringComparison.Ordinal));
        await using (var reader = new FileStream(pipe, FileMode.Open, FileAccess.Read))
        {
            await reader.CopyToAsync(Stream.Null);
        }
        await manager.WhenSavesDone();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("far too large")]
    [InlineData("a folder")]
    public void A_save_file_that_cannot_be_loaded_is_kept_beside_the_first_new_save(string damage)
    {
        using var game = new GameTestHost();
        var garbage = damage == "garbage" ? "not a save file"u8.ToArray() : new byte[SaveFiles.MaxFileLength + 1];
        foreach (var path in new[] { game.GameDataPath, game.SettingsPath })
        {
            if (damage == "a folder") Directory.CreateDirectory(path);
            else File.WriteAllBytes(path, garbage);
        }
        var manager = GlobalDataManager.Instance;
        manager.initGameData();

        manager.AddCoins(5);
        manager.GuardarDatosConfig();
        Assert.Equal(5, game.SavedProgress().coins);
        manager.AddCoins(1);
        Assert.Equal(6, game.SavedProgress().coins);

        foreach (var name in new[] { "gamedata.bin", "settings.bin" })
        {
            var kept = Assert.Single(Directory.GetFileSystemEntries(game.DataDirectory, name + ".damaged-*"));
            if (damage != "a folder") Assert.Equal(garbage, File.ReadAllBytes(kept));
            Assert.Contains(game.Host.Log.Messages(LogLevel.Warning), m => m.Contains("kept as " + kept, StringComparison.Ordinal));
        }
        Assert.True(game.SavedSettings().musica);
    }

    private static void MakePipe(string path) => ChildProcess.RunTool("mkfifo", path);
}
