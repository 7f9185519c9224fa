using System.Diagnostics;
using System.Globalization;
using TwinFrames.Commands;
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

    /// <summary>Frames of the bare loop at 60 frames a second: five seconds.</summary>
    public const int CappedFrames = 300;

    public static int Run(int frames, int memorySeconds, TextWriter output)
    {
        var first = ShowcasePictures.Landscape("floor-1", ShowcaseLayout.HouseRed);
        var second = ShowcasePictures.Landscape("floor-2", ShowcaseLayout.HouseBlue);
        var floors = new List<FrameCost>();
        var scenes = new List<FrameCost>();
        var allocated = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var floor = WindowBenchmarks.BareTextures(first, second, ShowcaseLayout.Panel1, ShowcaseLayout.Panel2, frames, WarmupFrames, ShowcaseCommand.ShowcaseWindow);
            if (floor is null) return WindowHost.NoWindowExitCode;
            floors.Add(floor.Value);

            var timer = new FrameTimer(WarmupFrames, frames);
            var code = WindowHost.Run(NewWorld(), timer, ShowcaseCommand.ShowcaseWindow with { TargetFps = 0 });
            if (code != 0) return code;
            scenes.Add(timer.Cost);
            allocated = timer.BytesPerFrame;
        }

        var floorWall = Median(floors, f => f.WallMilliseconds);
        var sceneWall = Median(scenes, f => f.WallMilliseconds);
        var floorProcessor = Median(floors, f => f.ProcessorMilliseconds);
        var sceneProcessor = Median(scenes, f => f.ProcessorMilliseconds);
        output.WriteLine(Line($"bare raylib loop, two 1024x768 textures: {floorWall:0.000} ms/frame ({1000 / floorWall:0} fps), processor {floorProcessor:0.000} ms/frame; rounds: {Each(floors)}"));
        output.WriteLine(Line($"showcase, two cameras and the HUD:       {sceneWall:0.000} ms/frame ({1000 / sceneWall:0} fps), processor {sceneProcessor:0.000} ms/frame; rounds: {Each(scenes)}"));
        output.WriteLine(Line($"ratio scene / floor: {sceneWall / floorWall:0.00} in time, {sceneProcessor / floorProcessor:0.00} in processor time (medians of {Rounds} x {frames} frames, uncapped); the scene allocates {allocated:0} bytes per frame once warm"));

        // The game runs at 60 frames a second, where each frame also wakes the renderer's threads: its floor is the bare loop at that rate.
        var capped = WindowBenchmarks.BareTextures(first, second, ShowcaseLayout.Panel1, ShowcaseLayout.Panel2, CappedFrames, WarmupFrames, ShowcaseCommand.ShowcaseWindow, targetFps: 60);
        if (capped is null) return WindowHost.NoWindowExitCode;
        output.WriteLine(Line($"the same bare loop at 60 fps: processor {capped.Value.ProcessorMilliseconds:0.000} ms/frame over {CappedFrames} frames"));

        if (memorySeconds <= 0) return 0;
        var probe = new MemoryProbe(memorySeconds);
        var exit = WindowHost.Run(NewWorld(), probe, ShowcaseCommand.ShowcaseWindow);
        output.WriteLine(Line($"after {memorySeconds} s at 60 fps: working set {probe.WorkingSet / 1048576.0:0.0} MB, managed heap {probe.ManagedHeap / 1048576.0:0.0} MB, {probe.Frames} frames"));
        return exit;
    }

    private static double Median(List<FrameCost> costs, Func<FrameCost, double> value)
    {
        var sorted = costs.Select(value).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Each(List<FrameCost> costs) =>
        string.Join(", ", costs.Select(c => Line($"{c.WallMilliseconds:0.000}/{c.ProcessorMilliseconds:0.000}")));

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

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
        private readonly Process _process = Process.GetCurrentProcess();
        private int _calls;
        private long _allocatedBefore;
        private long _allocatedAfter;
        private TimeSpan _processorBefore;
        private TimeSpan _processorAfter;

        public int ExitCode => 0;

        public FrameCost Cost => new(_clock.Elapsed.TotalMilliseconds / frames, (_processorAfter - _processorBefore).TotalMilliseconds / frames);

        /// <summary>Managed bytes allocated per frame on the window's thread, once warm.</summary>
        public double BytesPerFrame => (_allocatedAfter - _allocatedBefore) / (double)frames;

        public bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots)
        {
            if (_calls++ == warmup)
            {
                _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                _process.Refresh();
                _processorBefore = _process.TotalProcessorTime;
                _clock.Start();
            }
            if (_calls <= warmup + frames) return true;
            _clock.Stop();
            _allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            _process.Refresh();
            _processorAfter = _process.TotalProcessorTime;
            _process.Dispose();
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
