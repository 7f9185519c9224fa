using System.Text.Json.Nodes;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Data;

/// <summary>A player's start reads the shipped levels behind the boot screen; a broken one must never be played.</summary>
public sealed class ShippedLevelsInBackgroundTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "twinframes-tests", "content-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_broken_shipped_level_is_logged_by_file_and_field_and_the_game_quits_with_exit_code_2_before_any_level()
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), _content);
        var level = Path.Combine(_content, "levels", "level003.json");
        var json = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        json.Remove("markers");
        File.WriteAllText(level, json.ToJsonString());

        using var host = new TestHost(contentPath: _content);
        Assert.True(GameSetup.Configure(host.World, new GameOptions { LevelsInBackground = true }));
        host.World.Scenes.LoadSceneNow(GameSetup.FirstScene);
        host.RunUntilBackground(() => host.World.Application.QuitRequested, TimeSpan.FromSeconds(60), "the game to quit");

        Assert.Equal(LevelList.BrokenCatalogueExitCode, host.World.Application.ExitCode);
        var errors = host.Log.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, line => line.Contains("cannot be played"));
        Assert.Contains(errors, line => line.Contains("level003.json") && line.Contains("markers"));
        Assert.NotEqual(SceneNames.Game, host.World.Scenes.ActiveScene.Name);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
