using System.Reflection;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Objects;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Ads;

namespace TwinFrames.Game.Tests.Extras;

public class SoundManagerTests
{
    private static (float Music, float Fx) Levels(SoundManager manager)
    {
        Assert.True(manager.Mixer!.GetFloat(SoundManager.MusicVolumeParameter, out var music));
        Assert.True(manager.Mixer.GetFloat(SoundManager.FxVolumeParameter, out var fx));
        return (music, fx);
    }

    private static LocalAdsVolume Ads(GameTestHost game) => (LocalAdsVolume)GameServices.For(game.Host.World).AdsVolume;

    /// <summary>Loads the player data with the given switches, then lays out the game's manager and lets it start.</summary>
    private static SoundManager StartWith(GameTestHost game, bool? musica, bool? sonido)
    {
        var datos = game.Host.Build(() => GlobalDataManager.Instance);
        game.Host.Step();
        Assert.True(datos.DatosInicializados);
        if (musica is null || sonido is null)
        {
            // The loaders always yield a record; only a fault elsewhere could leave it out.
            typeof(GlobalDataManager).GetField("_datosConfig", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(datos, null);
        }
        else
        {
            datos.DatosConfig!.musica = musica.Value;
            datos.DatosConfig.sonido = sonido.Value;
        }
        var manager = game.Host.Build(SoundManager.CreateForGame);
        game.Host.Step();
        return manager;
    }

    [Theory]
    [InlineData(true, true, 0f, 0f, 0.5f)]
    [InlineData(false, true, -80f, 0f, 0.5f)]
    [InlineData(true, false, 0f, -80f, 0f)]
    [InlineData(false, false, -80f, -80f, 0f)]
    [InlineData(null, null, -80f, -80f, 0f)]
    public void The_switches_set_the_mixer_and_the_ads_volume_and_a_video_silences_both_groups_only(
        bool? musica, bool? sonido, float music, float fx, float ads)
    {
        using var game = new GameTestHost();
        var manager = StartWith(game, musica, sonido);
        Assert.Equal((music, fx), Levels(manager));
        Assert.Equal(ads, Ads(game).ApplicationVolume);
        Assert.Equal(AudioMixer.DecibelsToLinear(music), game.Host.World.Audio.GroupVolume(SoundManager.MusicGroup));
        Assert.Equal(AudioMixer.DecibelsToLinear(fx), game.Host.World.Audio.GroupVolume(SoundManager.FxGroup));

        var adsSets = Ads(game).SetCount;
        manager.MuteStartAd();
        Assert.Equal((-80f, -80f), Levels(manager));
        game.Host.Step();
        Assert.Equal(0f, game.Host.World.Audio.GroupVolume(SoundManager.MusicGroup));
        Assert.Equal(0f, game.Host.World.Audio.GroupVolume(SoundManager.FxGroup));

        manager.SetSoundConfig();
        Assert.Equal((music, fx), Levels(manager));
        manager.MuteStartAd();
        manager.UnMuteFinishAd();
        Assert.Equal((music, fx), Levels(manager));
        Assert.Equal(ads, Ads(game).ApplicationVolume);
        Assert.Equal(adsSets + 2, Ads(game).SetCount);
    }

    [Fact]
    public void The_settings_are_read_again_after_a_video_so_a_change_made_meanwhile_wins()
    {
        using var game = new GameTestHost();
        var manager = StartWith(game, musica: true, sonido: true);
        manager.MuteStartAd();
        GlobalDataManager.Instance.GameSound = false;
        manager.SetSoundConfig();
        Assert.Equal((0f, -80f), Levels(manager));
        Assert.Equal(0f, Ads(game).ApplicationVolume);
    }

    [Fact]
    public void The_switch_properties_apply_at_once_and_save_nothing()
    {
        using var game = new GameTestHost();
        var manager = StartWith(game, musica: true, sonido: true);

        manager.GameMusic = false;
        Assert.Equal((-80f, 0f), Levels(manager));
        Assert.False(manager.GameMusic);
        manager.GameSound = false;
        Assert.Equal((-80f, -80f), Levels(manager));
        Assert.Equal(0f, Ads(game).ApplicationVolume);
        manager.GameSound = true;
        Assert.Equal(0.5f, Ads(game).ApplicationVolume);
        manager.GameMusic = true;
        Assert.Equal((0f, 0f), Levels(manager));

        manager.GameMusic = false;
        manager.GameSound = false;
        var saved = game.SavedSettings();
        Assert.True(saved.musica);
        Assert.True(saved.sonido);
    }

    [Fact]
    public async Task Before_the_player_data_is_present_the_authored_volumes_stay_and_the_first_frame_with_it_applies_the_settings()
    {
        // A world without the game's setup: the sound manager is the first to ask for the player data.
        using var host = new Testing.TestHost();
        await SaveFiles.GuardarDatosConfig(host.DataDirectory + SaveFiles.SettingsFile, new DatosConfig { musica = true, sonido = false }, new Lock());
        var manager = host.Build(SoundManager.CreateForGame);
        var ads = (LocalAdsVolume)GameServices.For(host.World).AdsVolume;

        manager.SetSoundConfig();
        Assert.False(GlobalDataManager.Exists);
        Assert.Equal((-80f, 0f), Levels(manager));

        // Starting, the manager makes the player-data manager, which loads the files when it starts a frame later.
        host.Step();
        Assert.True(GlobalDataManager.Exists);
        Assert.False(GlobalDataManager.Instance.DatosInicializados);
        Assert.Equal((-80f, 0f), Levels(manager));
        Assert.Equal(1f, ads.ApplicationVolume);

        host.Step();
        Assert.True(GlobalDataManager.Instance.DatosInicializados);
        Assert.Equal((0f, -80f), Levels(manager));
        Assert.Equal(0f, ads.ApplicationVolume);
        host.World.Shutdown();
    }

    [Fact]
    public void A_single_restarts_the_source_and_a_click_layers_over_it_without_cutting_it()
    {
        using var game = new GameTestHost();
        var manager = StartWith(game, musica: true, sonido: false);
        var audio = game.Host.World.Audio;
        audio.ClearHistory();

        manager.PlaySingle(manager.TocaOk);
        game.Host.Step();
        manager.PlaySingle(manager.TocaOk);
        game.Host.Step();
        var plays = audio.History.Where(r => r.Kind == AudioRecordKind.Play).ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.Same(manager.TocaOk, p.Clip));
        Assert.All(plays, p => Assert.Equal(SoundManager.FxGroup, p.Group));
        Assert.Equal(plays[0].Voice, plays[1].Voice);

        manager.PlaySingle(manager.GanaNivel);
        game.Host.Step();
        audio.ClearHistory();
        manager.PlayBoton();
        game.Host.Step();
        var click = Assert.Single(audio.History);
        Assert.Equal(AudioRecordKind.OneShot, click.Kind);
        Assert.Same(manager.sonidoBoton, click.Clip);
        Assert.Equal(SoundManager.FxGroup, click.Group);
        Assert.True(manager.efxSource!.IsPlaying);
        Assert.Same(manager.GanaNivel, manager.efxSource.Clip);

        // Nothing set, nothing heard, and the win sound plays on.
        manager.PlaySingle(null);
        manager.sonidoBoton = null;
        manager.PlayBoton();
        game.Host.Step();
        Assert.Single(audio.History);
        Assert.Same(manager.GanaNivel, manager.efxSource.Clip);
    }

    [Fact]
    public void The_first_manager_serves_every_scene_and_its_music_plays_on_without_a_restart()
    {
        using var game = new GameTestHost();
        var world = game.Host.World;
        GameObject? layout = null;
        world.Scenes.Register(90, "First", _ => SoundManager.CreateForGame());
        world.Scenes.Register(91, "Second", _ =>
        {
            SoundManager.CreateForGame();
            layout = new GameObject("Canvas");
            new GameObject("SoundManager", layout.Transform).AddComponent<SoundManager>();
        });

        world.Scenes.LoadSceneNow(90);
        var first = SoundManager._instance!;
        game.Host.RunFrames(3);
        world.Scenes.LoadScene(91);
        game.Host.RunFrames(3);

        Assert.Same(first, SoundManager._instance);
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(world.Scenes.PersistentScene, first.GameObject.Scene);
        Assert.Single(world.Scenes.AllObjects(), o => o.GetComponent<SoundManager>() is not null);
        Assert.Null(layout!.Transform.Children.FirstOrDefault());
        Assert.Same(world.Scenes.ActiveScene, layout.Scene);

        var music = first.GameObject.Components.OfType<AudioSource>().Single(s => s.Loop);
        Assert.True(music.IsPlaying);
        var musicPlays = world.Audio.History.Where(r => r.Kind is AudioRecordKind.Play or AudioRecordKind.Stop && r.Group == SoundManager.MusicGroup).ToList();
        var play = Assert.Single(musicPlays);
        Assert.True(play.Loop);
        Assert.Equal(AudioRecordKind.Play, play.Kind);
    }

    [Fact]
    public void Instance_makes_a_bare_manager_that_plays_nothing_and_skips_the_volumes()
    {
        using var game = new GameTestHost();
        var manager = game.Host.Build(() => SoundManager.Instance);
        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal("SoundManager", manager.GameObject.Name);
        Assert.Same(manager.GameObject, manager.efxSource!.GameObject);
        Assert.Null(manager.Mixer);
        Assert.Same(game.Host.World.Scenes.PersistentScene, manager.GameObject.Scene);

        game.Host.Step();
        game.Host.Step();
        Assert.True(GlobalDataManager.Instance.DatosInicializados);
        manager.GameMusic = false;
        manager.MuteStartAd();
        manager.SetSoundConfig();
        manager.PlayBoton();
        manager.PlaySingle(manager.TocaOk);
        game.Host.Step();
        Assert.False(GlobalDataManager.Instance.GameMusic);
        Assert.Equal(0, Ads(game).SetCount);
        Assert.DoesNotContain(game.Host.World.Audio.History, r => r.Kind is AudioRecordKind.Play or AudioRecordKind.OneShot);
    }

    [Fact]
    public void Instance_finds_a_live_manager_when_none_is_registered()
    {
        using var game = new GameTestHost();
        var laidOut = game.Host.Build(SoundManager.CreateForGame);
        SoundManager._instance = null;
        Assert.Same(laidOut, game.Host.Build(() => SoundManager.Instance));
        Assert.Same(laidOut, SoundManager._instance);
    }
}
