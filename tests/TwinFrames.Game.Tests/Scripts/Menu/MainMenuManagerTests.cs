using TwinFrames.Engine.Input;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Menu;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Menu;

public class MainMenuManagerTests
{
    [Fact]
    public void A_new_player_sees_level_1_and_two_seconds_later_a_hand_bobbing_fifty_units()
    {
        using var main = new MainMenuTestHost(completed: 0);
        var menu = main.Menu;
        Assert.Equal("Level 1", menu.TextoNivel!.Text);
        Assert.True(menu.BotonInicioNivel!.ActiveSelf && menu.LineaCofres!.ActiveSelf);
        Assert.False(menu.EndGame!.ActiveSelf);

        var hand = menu.ManoTutorial!;
        var laidOut = hand.Transform.LocalPosition;
        main.Host.RunFor(1.95);
        Assert.False(hand.ActiveSelf);
        Assert.InRange(main.Host.RunUntil(() => hand.ActiveSelf, maxFrames: 6), 2, 4);

        // Sampled over two full cycles from the frame it showed: up 50 in half a second, down again in the next half.
        var low = laidOut.Y;
        var heights = new List<float>();
        for (var frame = 0; frame < 120; frame++)
        {
            main.Host.Step();
            heights.Add(hand.Transform.LocalPosition.Y - low);
        }
        Assert.InRange(heights.Max(), 48.5f, 50.001f);
        Assert.InRange(heights.Min(), -0.001f, 1.5f);
        Assert.InRange(heights[29], 48f, 50.001f);
        Assert.InRange(heights[59], -0.001f, 2f);
        Assert.InRange(heights[14], 23f, 27f);
        Assert.Equal(laidOut.X, hand.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_returning_player_sees_the_next_level_and_no_hand()
    {
        using var main = new MainMenuTestHost(completed: 7, coins: 42, beforeStart: _ => LevelList.Current.levelList[7].ReleasePictures());
        var menu = main.Menu;
        Assert.Equal("Level 8", menu.TextoNivel!.Text);
        Assert.True(LevelList.Current.levelList[7].PaintingStarted, "level 8 paints while the menu is shown");
        Assert.True(menu.BotonInicioNivel!.ActiveSelf && menu.LineaCofres!.ActiveSelf);
        Assert.False(menu.EndGame!.ActiveSelf);
        Assert.Equal("42", menu.coins!.GetComponent<Engine.UI.UILabel>()!.Text);
        main.Host.RunFor(3);
        Assert.False(menu.ManoTutorial!.ActiveSelf);

        var view = Assert.Single(main.Game.EventRecords());
        Assert.Equal("screen_view", view.GetProperty("event").GetString());
        Assert.Equal("MainMenu", view.GetProperty("parameters").GetProperty("screen_name").GetString());
        Assert.Equal("MainMenuManager", view.GetProperty("parameters").GetProperty("screen_class").GetString());
    }

    [Fact]
    public void With_every_level_done_the_end_game_panel_shows_and_is_logged_at_every_visit()
    {
        using var main = new MainMenuTestHost(completed: MainMenuTestHost.AllLevels);
        var menu = main.Menu;
        Assert.True(menu.EndGame!.ActiveSelf);
        Assert.False(menu.BotonInicioNivel!.ActiveSelf || menu.LineaCofres!.ActiveSelf);
        Assert.Equal("", menu.TextoNivel!.Text);
        Assert.Contains("press BotonInicioNivel: the button is hidden", main.Run("press BotonInicioNivel").FailureMessage);

        main.Host.World.Scenes.LoadSceneNow(SceneNames.MainMenuIndex);
        main.Host.Step();
        main.Host.RunFor(3);
        Assert.Equal(["screen_view", "end_game", "screen_view", "end_game"], main.Game.Events());
        Assert.False(main.Menu.ManoTutorial!.ActiveSelf);
    }

    [Fact]
    public void Without_analytics_the_menu_is_the_same_and_nothing_is_logged()
    {
        using var main = new MainMenuTestHost(completed: MainMenuTestHost.AllLevels, analytics: false);
        Assert.True(main.Menu.EndGame!.ActiveSelf);
        Assert.Empty(main.Game.Events());
    }

    [Fact]
    public void Back_opens_the_quit_panel_and_back_again_closes_it_with_a_click_each_time()
    {
        using var main = new MainMenuTestHost(completed: 3);
        var quit = main.Menu.MenuQuit!;
        main.Host.PressKey(Key.Escape);
        Assert.True(quit.ActiveSelf);
        Assert.Equal(1, main.Clicks);
        main.Host.PressKey(Key.Escape);
        Assert.False(quit.ActiveSelf);
        Assert.Equal(2, main.Clicks);

        var run = main.Run("""
            key back
            expect open MenuQuit
            press CloseQuitMenu
            expect closed MenuQuit
            key back
            press QuitApp
            """);
        Assert.Equal(0, run.ExitCode);
        Assert.True(main.Host.World.Application.QuitRequested);
    }

    [Fact]
    public void While_settings_are_open_back_start_and_settings_do_nothing()
    {
        using var main = new MainMenuTestHost(completed: 3);
        var menu = main.Menu;
        Assert.Equal(0, main.Run("press OpenSettings\nexpect open MenuSettings").ExitCode);
        Assert.Equal(1, main.Clicks);

        main.Host.PressKey(Key.Escape);
        main.Host.Build(() =>
        {
            menu.StartLevel();
            menu.OpenSettings();
            return 0;
        });
        main.Host.RunFrames(3);
        Assert.Equal(SceneNames.MainMenu, main.Host.World.Scenes.ActiveScene.Name);
        Assert.False(menu.MenuQuit!.ActiveSelf);
        Assert.Equal(1, main.Clicks);

        // Closed again, the menu answers as before.
        Assert.Equal(0, main.Run("press CloseSettings\nexpect closed MenuSettings\nkey back\nexpect open MenuQuit").ExitCode);
        main.Host.Build(() =>
        {
            menu.StartLevel();
            menu.OpenSettings();
            return 0;
        });
        main.Host.RunFrames(3);
        Assert.False(menu.MenuSettings!.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, main.Host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_start_button_plays_the_click_and_opens_the_next_level()
    {
        using var main = new MainMenuTestHost(completed: 3);
        var run = main.Run("press BotonInicioNivel\nframes 2\nexpect scene Game\nexpect state Activo");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(1, main.Clicks);
        Assert.Equal(4, main.Host.World.FindObjectOfType<TwinFrames.Game.Game.GameManager>()!.nivel);
    }

    [Fact]
    public void The_game_scene_is_built_from_art_the_menu_painted_while_it_waited()
    {
        using var main = new MainMenuTestHost(completed: 3);
        main.Host.RunFor(2);
        // Textures are numbered as they are made: one made now comes after everything painted so far.
        var paintedBefore = Texture.FromPixels("probe", 1, 1, new byte[4]).Id;

        main.Host.World.Scenes.LoadSceneNow(SceneNames.GameIndex);

        var roots = main.Host.World.Scenes.ActiveScene.RootObjects;
        var sprites = roots.SelectMany(r => r.GetComponentsInChildren<Image>(includeInactive: true)).Select(i => i.Sprite)
            .Concat(roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).Select(r => r.Sprite))
            .OfType<Sprite>().ToList();
        Assert.True(sprites.Count > 40, $"only {sprites.Count} sprites found in the game scene");
        // The level's pictures come in only when it starts, so every sprite here is interface art.
        Assert.All(sprites, s => Assert.True(s.Texture.Id < paintedBefore, $"{s.Name} was painted when the game scene was built"));
    }

    [Fact]
    public void A_change_of_language_rewrites_the_title_with_the_same_number_while_the_menu_is_enabled()
    {
        using var game = new GameTestHost();
        var world = game.Host.World;
        GlobalDataManager.Instance.initGameData();
        GlobalDataManager.Instance.Datos!.ultimoNivel = 11;
        // No label has asked for the service before the menu is enabled.
        Assert.False(world.HasLocalization);
        world.Scenes.LoadSceneNow(SceneNames.MainMenuIndex);
        game.Host.Step();
        var menu = world.FindObjectOfType<MainMenuManager>()!;
        Assert.Equal("Level 12", menu.TextoNivel!.Text);

        Assert.True(world.Localization.SwitchLanguage("es"));
        Assert.Equal("Nivel 12", menu.TextoNivel.Text);
        game.Host.Step();
        Assert.Equal("Jugar", menu.BotonInicioNivel!.GetComponentInChildren<Engine.UI.UILabel>()!.Text);

        menu.GameObject.SetActive(false);
        world.Localization.SwitchLanguage("ru");
        Assert.Equal("Nivel 12", menu.TextoNivel.Text);
        menu.GameObject.SetActive(true);
        world.Localization.SwitchLanguage("fr");
        Assert.Equal("Niveau 12", menu.TextoNivel.Text);
    }
}
