using System.Diagnostics;
using System.Globalization;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib;

namespace TwinFrames.Showcase;

/// <summary>
/// Measures the window in one run: the frame time of the showcase (two 1024x768 pictures through two
/// cameras, with the HUD) against a bare raylib loop drawing the same two pictures, both uncapped; then
/// the process's memory after running the showcase at 60 frames per second for a while.
/// </summary>
internal static class ShowcaseMeasurement
{
    public const int WarmupFrames = 120;

    /// <summary>Floor and scene are measured in turns, this many times each, and the medians compared: a busy machine disturbs single runs.</summary>
    public const int Rounds = 3;

    public static int Run(int frames, int memorySeconds, TextWriter output)
    {
        var first = ShowcasePictures.Landscape("floor-1", ShowcaseLayout.HouseRed);
        var second = ShowcasePictures.Landscape("floor-2", ShowcaseLayout.HouseBlue);
        var floors = new List<double>();
        var allocated = 0.0;
        var scenes = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var floor = WindowBenchmarks.BareTextures(first, second, ShowcaseLayout.Panel1, ShowcaseLayout.Panel2, frames, WarmupFrames);
            if (floor is null) return WindowHost.NoWindowExitCode;
            floors.Add(floor.Value);

            var timer = new FrameTimer(WarmupFrames, frames);
            var code = WindowHost.Run(NewWorld(), timer, WindowSettings.Default with { TargetFps = 0 });
            if (code != 0) return code;
            scenes.Add(timer.MillisecondsPerFrame);
            allocated = timer.BytesPerFrame;
        }
        var floorMedian = Median(floors);
        var sceneMedian = Median(scenes);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib loop, two 1024x768 textures: {floorMedian:0.000} ms/frame ({1000 / floorMedian:0} fps), median of {Rounds} x {frames} frames: {string.Join(", ", floors.Select(f => f.ToString("0.000", CultureInfo.InvariantCulture)))}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"showcase, two cameras and the HUD:       {sceneMedian:0.000} ms/frame ({1000 / sceneMedian:0} fps), median of {Rounds} x {frames} frames: {string.Join(", ", scenes.Select(f => f.ToString("0.000", CultureInfo.InvariantCulture)))}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio scene / floor: {sceneMedian / floorMedian:0.00}; the scene allocates {allocated:0} bytes per frame once warm"));

        if (memorySeconds <= 0) return 0;
        var probe = new MemoryProbe(memorySeconds);
        var exit = WindowHost.Run(NewWorld(), probe, WindowSettings.Default);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after {memorySeconds} s at 60 fps: working set {probe.WorkingSet / 1048576.0:0.0} MB, managed heap {probe.ManagedHeap / 1048576.0:0.0} MB, {probe.Frames} frames"));
        return exit;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static World NewWorld()
    {
        var application = new Application(Path.Combine(Path.GetTempPath(), "twinframes-showcase"), Path.Combine(AppContext.BaseDirectory, "Content"));
        var world = new World(WindowHost.CreateOptions(application));
        ShowcaseScene.Register(world, playTone: false);
        world.MakeCurrent();
        world.Scenes.LoadSceneNow(0);
        return world;
    }

    /// <summary>Times whole frames (input, update, drawing, presenting) once the warm-up is over.</summary>
    private sealed class FrameTimer(int warmup, int frames) : IFrameScript
    {
        private readonly Stopwatch _clock = new();
        private int _calls;
        private long _allocatedBefore;
        private long _allocatedAfter;

        public int ExitCode => 0;

        public double MillisecondsPerFrame => _clock.Elapsed.TotalMilliseconds / frames;

        /// <summary>Managed bytes allocated per frame on the window's thread, once warm.</summary>
        public double BytesPerFrame => (_allocatedAfter - _allocatedBefore) / (double)frames;

        public bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots)
        {
            if (_calls++ == warmup)
            {
                _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                _clock.Start();
            }
            if (_calls <= warmup + frames) return true;
            _clock.Stop();
            _allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            return false;
        }
    }

    private sealed class MemoryProbe(int seconds) : IFrameScript
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public int ExitCode => 0;

        public long WorkingSet { get; private set; }

        public long ManagedHeap { get; private set; }

        public int Frames { get; private set; }

        public bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots)
        {
            Frames++;
            if (_clock.Elapsed.TotalSeconds < seconds) return true;
            using var process = Process.GetCurrentProcess();
            WorkingSet = process.WorkingSet64;
            ManagedHeap = GC.GetTotalMemory(forceFullCollection: false);
            return false;
        }
    }
}
