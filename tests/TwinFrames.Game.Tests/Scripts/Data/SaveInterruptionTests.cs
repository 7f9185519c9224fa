using System.Diagnostics;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.SaveLoop;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Data;

public class SaveInterruptionTests
{
    [Fact]
    public async Task A_process_killed_while_saving_leaves_the_old_or_the_new_record()
    {
        using var folder = new TempFolder();
        var game = folder.File(SaveFiles.GameDataFile);
        var settings = folder.File(SaveFiles.SettingsFile);
        var random = new Random(2024);
        var watch = Stopwatch.StartNew();
        var rounds = 0;

        // Each round starts the saving process afresh and kills it a random moment after it began saving.
        // At least three rounds, however slow a loaded machine starts processes; more while time allows.
        for (var round = 0; round < 25 && (round < 3 || watch.Elapsed < TimeSpan.FromSeconds(3)); round++, rounds++)
        {
            using var child = ChildProcess.StartDotnet("TwinFrames.SaveLoop.dll", [game, settings]);
            child.WaitForOutput("saving", TimeSpan.FromSeconds(30));
            await Task.Delay(random.Next(0, 25));
            child.Kill();

            using var log = LogCapture.Begin();
            var gameNumber = SaveLoopRecords.NumberOf(SaveFiles.CargarDatosLocal(game));
            var configNumber = SaveLoopRecords.NumberOf(SaveFiles.CargarDatosConfig(settings));
            Assert.Empty(log.Entries);
            Assert.True(gameNumber >= 1, $"round {round}: the progress file holds no whole record");
            Assert.True(configNumber >= 1, $"round {round}: the settings file holds no whole record");
        }

        Assert.True(rounds >= 3, $"only {rounds} rounds ran");
    }
}
