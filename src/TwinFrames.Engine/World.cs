using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.Scenes;
using TwinFrames.Engine.Time;
using TwinFrames.Engine.Tweening;
using TwinFrames.Engine.UI;

namespace TwinFrames.Engine;

/// <summary>
/// One running game: its scenes and objects and every facility they use. A host (the window, the
/// headless runner, a test) owns the world and calls <see cref="Step"/> once per frame. One frame, in order:
/// advance time; read input and deliver interface pointer events; start new components; run posted
/// actions and every-frame updates; routines and delayed calls; tweens; late updates (virtual cameras
/// settle their cameras); draw; end-of-frame routines; deferred destruction and scene switches.
/// </summary>
public sealed class World
{
    private static readonly AsyncLocal<World?> Ambient = new();

    public World(WorldOptions options)
    {
        Options = options;
        Application = options.Application;
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Dispatcher = new MainThreadDispatcher();
        Input = new InputSystem(this);
        Events = new EventSystem(this);
        Canvases = new CanvasSystem(this);
        Graphics = new Graphics(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenSystem(this);
        Audio = new AudioSystem(this);
        Resources = new Resources(this);
        _localization = new Lazy<LocalizationService>(() => new LocalizationService(this));
        _prefs = new Lazy<IKeyValueStore>(() => options.Prefs ?? new FileKeyValueStore(Application.PersistentDataPath));
        Frame = new DrawList();
        MakeCurrent();
    }

    /// <summary>The world of the running frame (or the one last made current on this flow of execution).</summary>
    public static World? Current => Ambient.Value;

    public WorldOptions Options { get; }

    public Application Application { get; }

    public GameTime Time { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public InputSystem Input { get; }

    public EventSystem Events { get; }

    public CanvasSystem Canvases { get; }

    public Graphics Graphics { get; }

    public PhysicsWorld Physics { get; }

    public TweenSystem Tweens { get; }

    public AudioSystem Audio { get; }

    public Resources Resources { get; }

    /// <summary>The localization service, created (with its language list and default language) on first use.</summary>
    public LocalizationService Localization => _localization.Value;

    /// <summary>True once the localization service exists; asking does not create it.</summary>
    public bool HasLocalization => _localization.IsValueCreated;

    private readonly Lazy<LocalizationService> _localization;

    /// <summary>The persistent key-value store, opened on first use (main thread only).</summary>
    public IKeyValueStore Prefs => _prefs.Value;

    private readonly Lazy<IKeyValueStore> _prefs;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList Frame { get; }

    /// <summary>
    /// Asks the window to upload a texture that a coming scene will draw while this one waits, so that
    /// the scene's first frame does not pay for it; headless, nothing happens.
    /// </summary>
    public void UploadAhead(Texture texture) => Options.Renderer?.UploadAhead(texture);

    public IInputSource? InputSource { get; set; }

    public void MakeCurrent() => Ambient.Value = this;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Step(double realSeconds)
    {
        MakeCurrent();
        Time.Advance(realSeconds);
        Input.BeginFrame(InputSource);
        Canvases.Layout();
        Events.Process();
        Lifecycle.StartPending();
        Dispatcher.RunPending();
        Lifecycle.RunUpdates();
        Routines.RunFramePhase();
        Tweens.Step();
        Lifecycle.RunLateUpdates();
        Audio.Update();
        Frame.Clear();
        Graphics.DrawCameras(Frame);
        Canvases.DrawInterface(Frame);
        Options.Renderer?.Render(Frame);
        Routines.RunEndOfFramePhase();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessLoads();
    }

    /// <summary>Every live component of the type in the loaded scenes, on active objects.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var gameObject in Scenes.AllObjects())
        {
            if (!gameObject.ActiveInHierarchy || gameObject.PendingDestroy) continue;
            var found = gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var gameObject in Scenes.AllObjects())
        {
            if (gameObject.Name == name && gameObject.ActiveInHierarchy && !gameObject.PendingDestroy) return gameObject;
        }
        return null;
    }

    /// <summary>Ends the run: the application is told it is quitting, then every object is destroyed.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        Application.RaiseQuitting();
        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
    }
}
