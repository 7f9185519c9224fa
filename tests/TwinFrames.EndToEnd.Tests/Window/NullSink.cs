using System.Diagnostics;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>
/// A PulseAudio server of the test's own with one null sink that runs in real time, and a recorder on
/// that sink's monitor: what a game plays into the server is captured as 48 kHz stereo float samples.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int SampleRate = 48000;

    private readonly Process _server;
    private readonly Process? _recorder;
    private readonly MemoryStream _recording = new();
    private readonly Task? _copying;

    public NullSink()
    {
        Folder = Path.Combine(Path.GetTempPath(), "twinframes-sound-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var socket = Path.Combine(Folder, "native");
        ServerAddress = $"unix:{socket}";

        var server = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=false",
            "-L", $"module-null-sink sink_name=t rate={SampleRate} channels=2",
            "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}"]);
        server.StandardOutput.ReadToEndAsync();
        server.StandardError.ReadToEndAsync();
        _server = server;
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited || clock.Elapsed.TotalSeconds > 15) throw new Xunit.Sdk.XunitException("The test's PulseAudio server did not start");
            Thread.Sleep(50);
        }

        // The recorder starts first: the first sound a client plays reaches the sink a few hundred milliseconds late.
        _recorder = Start("parec", ["-d", "t.monitor", "--format=float32le", $"--rate={SampleRate}", "--channels=2"]);
        _recorder.StandardError.ReadToEndAsync();
        _copying = _recorder.StandardOutput.BaseStream.CopyToAsync(_recording);
        // The sink plays silence in real time, so the recorder is ready once the first samples arrive.
        clock.Restart();
        while (Recorded() == 0)
        {
            if (_recorder.HasExited || clock.Elapsed.TotalSeconds > 15) throw new Xunit.Sdk.XunitException("The recorder on the test's PulseAudio sink did not start");
            Thread.Sleep(20);
        }
    }

    public string Folder { get; }

    // Read while the copy writes: a length read alone is atomic, and a stale one only means another look.
    private long Recorded() => _recording.Length;

    /// <summary>The value of PULSE_SERVER that sends a client's sound here.</summary>
    public string ServerAddress { get; }

    /// <summary>
    /// The environment variables that make a game play into this sink. The game's stream gets 100 ms of room in the
    /// server (PulseAudio's own setting), so that a machine busy with other tests, late to run the game's sound device
    /// thread, does not open gaps of its own in the recording; a silence in what the game feeds still shows.
    /// </summary>
    public IReadOnlyDictionary<string, string?> ClientEnvironment => new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = ServerAddress,
        ["XDG_RUNTIME_DIR"] = Folder,
        ["PULSE_LATENCY_MSEC"] = "100",
    };

    /// <summary>Stops recording; returns the left and right channels.</summary>
    public (float[] Left, float[] Right) Stop()
    {
        _recorder!.Kill();
        _recorder.WaitForExit();
        _copying!.GetAwaiter().GetResult();
        var bytes = _recording.ToArray();
        var frames = bytes.Length / 8;
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToSingle(bytes, i * 8);
            right[i] = BitConverter.ToSingle(bytes, i * 8 + 4);
        }
        return (left, right);
    }

    public void Dispose()
    {
        foreach (var process in new[] { _recorder, _server })
        {
            if (process is null) continue;
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Process Start(string tool, string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["XDG_RUNTIME_DIR"] = Folder;
        start.Environment["HOME"] = Folder;
        start.Environment["PULSE_SERVER"] = ServerAddress;
        return Process.Start(start)!;
    }
}
