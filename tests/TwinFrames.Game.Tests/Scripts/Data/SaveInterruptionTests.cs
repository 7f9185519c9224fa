using System.Diagnostics;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.SaveLoop;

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
            using var child = StartSaveLoop(game, settings);
            var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("saving", ready);
            await Task.Delay(random.Next(0, 25));
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();

            using var log = LogCapture.Begin();
            var gameNumber = SaveLoopRecords.NumberOf(SaveFiles.CargarDatosLocal(game));
            var configNumber = SaveLoopRecords.NumberOf(SaveFiles.CargarDatosConfig(settings));
            Assert.Empty(log.Entries);
            Assert.True(gameNumber >= 1, $"round {round}: the progress file holds no whole record");
            Assert.True(configNumber >= 1, $"round {round}: the settings file holds no whole record");
        }

        Assert.True(rounds >= 3, $"only {rounds} rounds ran");
    }

    private static Process StartSaveLoop(string game, string settings)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwinFrames.SaveLoop.dll"));
        start.ArgumentList.Add(game);
        start.ArgumentList.Add(settings);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the save loop did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
