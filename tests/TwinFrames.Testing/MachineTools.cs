using Xunit;
using Xunit.Sdk;

namespace TwinFrames.Testing;

/// <summary>
/// Programs and files a test needs from the machine (xvfb-run, xdotool, pulseaudio, fonts). Where one is missing the test
/// skips and says which; on CI, where .ci/run installs them all, it fails instead, so that a green run
/// never hides window tests that did not run.
/// </summary>
public static class MachineTools
{
    /// <summary>True when the environment variable CI is set, as CI machines set it.</summary>
    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Skips the test, or fails it on CI, unless every one of <paramref name="tools"/> is on the PATH.</summary>
    public static void Require(params string[] tools)
    {
        var missing = tools.Where(tool => !OnPath(tool)).ToArray();
        if (missing.Length == 0) return;
        var reason = $"this test needs {string.Join(", ", missing)} on the PATH (.ci/run installs them)";
        if (OnCi) throw new XunitException($"CI is set, so a missing tool is a failure: {reason}");
        Skip.If(true, reason);
    }

    /// <summary>Skips the test, or fails it on CI, unless every one of <paramref name="files"/> exists (fonts a package installs).</summary>
    public static void RequireFiles(params string[] files)
    {
        var missing = files.Where(file => !File.Exists(file)).ToArray();
        if (missing.Length == 0) return;
        var reason = $"this test needs {string.Join(", ", missing)} (.ci/run installs the packages that hold them)";
        if (OnCi) throw new XunitException($"CI is set, so a missing file is a failure: {reason}");
        Skip.If(true, reason);
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
