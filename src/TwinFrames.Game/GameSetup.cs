using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Game.Art;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Extras.Audio;
using TwinFrames.Game.Game;
using TwinFrames.Game.Scenes;

namespace TwinFrames.Game;

/// <summary>Prepares a world to run the game: its services, its level catalogue and its scenes. Hosts call it before the first frame.</summary>
public static class GameSetup
{
    /// <summary>The scene a run starts in.</summary>
    public static int FirstScene => SceneNames.SplashIndex;

    /// <summary>The sprite set of the language picker's flags, one sprite named "flag_" + code per language.</summary>
    public const string FlagSprites = "Flags/Banderas";

    /// <summary>Gives the world's scripts the game's own commands (Configure does it too), so a script can be read before the game is set up.</summary>
    public static void AddScriptCommands(World world)
    {
        var commands = ScriptCommands.For(world);
        if (!commands.Contains("tap-diff")) GameScriptCommands.AddTo(commands);
        Menu.MenuScriptCommands.AddTo(commands);
        Menu.BootScriptCommands.AddTo(commands);
        Menu.SettingsScriptCommands.AddTo(commands);
        Ads.AdScriptCommands.AddTo(commands);
    }

    /// <summary>Returns false (after logging why) when the game cannot start, e.g. a broken level catalogue.</summary>
    public static bool Configure(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        // At a player's start the boot screen's art is painted on other threads while the services start.
        if (options.LevelsDirectory is null && options.LevelsInBackground) _ = SplashScene.PaintAhead(world);
        _ = GameServices.For(world);

        // A catalogue of the player's choosing is checked before anything starts; at a player's start the shipped
        // one is read in the background while the boot screen is up, and the scenes that need it wait as they load.
        Func<Task>? levelsReady = null;
        if (options.LevelsDirectory is not null || !options.LevelsInBackground)
        {
            var levelsDirectory = options.LevelsDirectory is { } chosen ? Path.GetFullPath(chosen) : LevelList.ShippedDirectory(world);
            var levels = LevelList.Load(levelsDirectory, out var problems);
            if (levels is null)
            {
                LevelList.LogProblems(levelsDirectory, problems);
                return false;
            }
            LevelList.Use(world, levels);
        }
        else
        {
            // The level files, the game's sounds and its art are read and made while the boot screen is up, so that the
            // main menu need not wait for them; but only once the boot screen's first frame is drawn (the second
            // frame's posted work), so that they take nothing from the window opening and that frame.
            var firstFrameDrawn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var loading = LevelList.LoadInBackground(world, LevelList.ShippedDirectory(world), firstFrameDrawn.Task);
            levelsReady = () => loading;
            world.Dispatcher.Post(() => world.Dispatcher.Post(() =>
            {
                firstFrameDrawn.SetResult();
                _ = Task.Run(() => GameSounds.Shared);
                GameArt.For(world).PaintAheadInBackground();
            }));
        }

        AddScriptCommands(world);

        if (!world.Resources.HasProvider(FlagSprites)) world.Resources.Register(FlagSprites, () => GameArt.For(world).Flags);

        world.Scenes.Register(SceneNames.SplashIndex, SceneNames.Splash, SplashScene.Build);
        world.Scenes.Register(SceneNames.MainMenuIndex, SceneNames.MainMenu, MainMenuScene.Build, levelsReady);
        world.Scenes.Register(SceneNames.GameIndex, SceneNames.Game, GameScene.Build, levelsReady);

        Opciones.Aplicar(world);

        // Made before the first scene, so that it starts (and loads the player data) before anything reads it.
        _ = GlobalDataManager.Instance;
        _ = Ads.AdsControl.Instance;
        return true;
    }
}
