using System.Runtime.CompilerServices;
using TwinFrames.Engine;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Time;

namespace TwinFrames.Testing;

/// <summary>
/// A world on a manual clock for tests: step frames of a chosen length, type scripted input, and keep
/// the player's files in a temporary folder of the test's own, deleted afterwards.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const double DefaultStep = 1.0 / 60.0;

    /// <summary>
    /// How long a test waits for work on other threads (the services' answers, background loads) before it fails. Generous:
    /// those threads share the thread pool with the tests running alongside and their own background work, and on a
    /// machine loaded many times over an answer has taken well over ten seconds.
    /// </summary>
    public static readonly TimeSpan BackgroundPatience = TimeSpan.FromSeconds(60);

    private readonly LogCapture _log;

    public TestHost(WorldOptions? options = null, [CallerMemberName] string testName = "test", string? contentPath = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "twinframes-tests", $"{Sanitize(testName)}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(DataDirectory);
        _log = LogCapture.Begin();
        var application = new Application(DataDirectory, contentPath ?? Path.Combine(AppContext.BaseDirectory, "Content"), deviceLanguage: "en");
        World = new World(options ?? new WorldOptions(application)) { InputSource = Input };
    }

    public World World { get; }

    public ManualClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public string DataDirectory { get; }

    public LogCapture Log => _log;

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Step(double seconds = DefaultStep)
    {
        Clock.Advance(seconds);
        World.Step(seconds);
    }

    public void RunFrames(int count, double seconds = DefaultStep)
    {
        for (var i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Runs frames for this much time (rounded up to whole frames).</summary>
    public void RunFor(double seconds, double step = DefaultStep)
    {
        var frames = (int)Math.Ceiling(seconds / step - 1e-9);
        RunFrames(frames, step);
    }

    /// <summary>Runs frames until the condition holds; fails with <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition", double step = DefaultStep)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition()) return frames;
            Step(step);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames for {what}; it never happened.");
    }

    /// <summary>
    /// Runs frames until something that happens on other threads (background loads, service callbacks) shows;
    /// gives up after <paramref name="realTimeout"/> of wall-clock time, however many frames that took.
    /// Each frame lasts <paramref name="step"/>; with 0 the game's clock stands still however slow the other threads are.
    /// With <paramref name="realTimePace"/> the game's clock is kept from running ahead of the wall clock, as in a real run,
    /// for game code that gives the other threads a time limit of its own.
    /// </summary>
    public void RunUntilBackground(Func<bool> condition, TimeSpan realTimeout, string what = "the background work", double step = DefaultStep,
        bool realTimePace = false)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var gameStart = World.Time.UnscaledTime;
        while (!condition())
        {
            if (wall.Elapsed > realTimeout) throw new TimeoutException($"Waited {realTimeout.TotalSeconds:0.#} s for {what}; it never happened.");
            Step(step);
            var ahead = realTimePace ? World.Time.UnscaledTime - gameStart - wall.Elapsed.TotalSeconds : 0;
            Thread.Sleep(ahead > 0 ? TimeSpan.FromSeconds(Math.Min(ahead, 0.05)) : TimeSpan.FromMilliseconds(1));
        }
    }

    /// <summary>Builds objects in the world outside a frame (as a scene builder would).</summary>
    public T Build<T>(Func<T> build)
    {
        World.MakeCurrent();
        return build();
    }

    public GameObject Create(string name = "GameObject", Transform? parent = null)
    {
        World.MakeCurrent();
        return new GameObject(name, parent);
    }

    public void Tap(float x, float y)
    {
        Input.Enqueue(InputEvent.Down(x, y));
        Step();
        Input.Enqueue(InputEvent.Up(x, y));
        Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A background save may still hold a file; the OS temp folder gets cleaned anyway.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string Sanitize(string name)
    {
        var chars = name.Select(c => char.IsLetterOrDigit(c) ? c : '-').Take(48).ToArray();
        return new string(chars);
    }
}
