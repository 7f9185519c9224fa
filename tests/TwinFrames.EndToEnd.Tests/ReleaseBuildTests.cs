using System.Runtime.InteropServices;
using TwinFrames.Testing;

namespace TwinFrames.EndToEnd.Tests;

/// <summary>The Linux release folder, published as a player would get it, runs the game from its own launcher.</summary>
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", "release-" + Guid.NewGuid().ToString("N"));

    public ReleaseBuildTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_published_linux_folder_holds_the_game_and_its_launcher_plays_headless()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64, "the linux-x64 folder runs on Linux on x64 only");
        var release = Path.Combine(_folder, "twinframes");
        // No build servers: they would outlive the publish holding its output open.
        var (code, stdout, stderr) = Run(ChildProcess.DotnetHost(), TimeSpan.FromMinutes(10),
            "publish", Path.Combine(RepositoryRoot(), "src", "TwinFrames", "TwinFrames.csproj"), "-p:PublishProfile=linux-x64",
            $"-p:PublishDir={release}/", "-p:UseSharedCompilation=false", "-nodeReuse:false", "--nologo", "-v", "q");
        Assert.True(code == 0, $"publish failed ({code}):\n{stdout}\n{stderr}");

        foreach (var file in new[]
        {
            "twinframes", "TwinFrames.dll", "libraylib.so", "libSkiaSharp.so", "Content/levels/catalogue.json",
            "twinframes.desktop", "install.sh", "icons/hicolor/16x16/apps/twinframes.png", "icons/hicolor/256x256/apps/twinframes.png",
        })
            Assert.True(File.Exists(Path.Combine(release, file)), $"{file} is missing from the release folder");
        if (OperatingSystem.IsLinux()) Assert.True(File.GetUnixFileMode(Path.Combine(release, "twinframes")).HasFlag(UnixFileMode.UserExecute));
        Assert.Contains("Exec=twinframes", File.ReadAllText(Path.Combine(release, "twinframes.desktop")));
        Assert.False(File.Exists(Path.Combine(release, "libSkiaSharp.pdb")));

        var launcher = Path.Combine(release, "twinframes");
        var data = Path.Combine(_folder, "data");
        Assert.Equal("1.0.0", Run(launcher, TimeSpan.FromMinutes(1), "--version").Stdout.Trim());
        var progress = Path.Combine(_folder, "progress.json");
        File.WriteAllText(progress, """{"$record": "DatosAGuardar", "ultimoNivel": 2, "coins": 30}""");
        (code, _, stderr) = Run(launcher, TimeSpan.FromMinutes(1), "save", "write", progress, "gamedata.bin", "--data-dir", data);
        Assert.True(code == 0, stderr);
        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllText(script, "wait-for open ConsentForm\npress ConsentAccept\nwait-for scene MainMenu\nexpect coins 30\nexpect level 2\npress BotonInicioNivel\nwait-for scene Game\nexpect level 2\n");

        (code, stdout, stderr) = Run(launcher, TimeSpan.FromMinutes(2), "--headless", "--script", script, "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        Assert.Contains("Outside services: local stand-ins on this computer", stdout);

        // The installer puts the launcher on the PATH and the game in the menu of a user of its own.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        var user = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        Assert.Equal(0, Run("sh", user, TimeSpan.FromMinutes(1), Path.Combine(release, "install.sh")).Code);
        Assert.Equal("1.0.0", Run(Path.Combine(home, ".local", "bin", "twinframes"), user, TimeSpan.FromMinutes(1), "--version").Stdout.Trim());
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "twinframes.desktop"));
        Assert.Contains($"Exec=\"{launcher}\"", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "twinframes.png")));
        Assert.Equal(0, Run("sh", user, TimeSpan.FromMinutes(1), Path.Combine(release, "install.sh"), "--remove").Code);
        Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "twinframes")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "twinframes.desktop")));
    }

    private (int Code, string Stdout, string Stderr) Run(string program, TimeSpan timeout, params string[] arguments) =>
        Run(program, null, timeout, arguments);

    private (int Code, string Stdout, string Stderr) Run(string program, IReadOnlyDictionary<string, string?>? environment, TimeSpan timeout, params string[] arguments)
    {
        using var child = ChildProcess.Start(program, arguments, _folder, environment);
        var code = child.WaitForExit(timeout);
        return (code, child.Stdout, child.Stderr);
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TwinFrames.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
