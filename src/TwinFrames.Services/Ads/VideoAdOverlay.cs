using System.Globalization;
using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Services.Ads;

/// <summary>
/// The full-window video of a local ad, above every scene and surviving scene loads: an animated clip, a
/// countdown, a skip button ("AdSkip") that closes it without the reward, and, once the countdown is over,
/// the reward and a close button ("AdClose"). It runs on real time, since the game stops its own time while a
/// video is up, and it holds the input: its backdrop takes every pointer event and the game's own input
/// queries see nothing until it closes.
/// </summary>
public sealed class VideoAdOverlay : Component
{
    public const string ObjectName = "VideoAdOverlay";
    public const string SkipButtonName = "AdSkip";
    public const string CloseButtonName = "AdClose";
    public const string BackdropName = "AdBackdrop";

    /// <summary>Above every canvas the game lays out.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f);
    private static readonly Color Chrome = Color.Hex("#f4efe4");

    private Action? _onRewardEarned;
    private Action? _onClosed;
    private IDisposable? _capture;
    private double _openedAt;
    private UILabel? _countdown;
    private Image? _progress;

    /// <summary>How long the video runs before it pays, in seconds.</summary>
    public double VideoSeconds { get; private set; }

    /// <summary>The application volume the video plays at (0 to 1).</summary>
    public float Volume { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The countdown is over and the reward has been handed to the network.</summary>
    public bool RewardEarned { get; private set; }

    public Button? SkipButton { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>Real time left before the reward.</summary>
    public double SecondsLeft => Math.Max(0, VideoSeconds - (World.Time.UnscaledTime - _openedAt));

    /// <summary>What the countdown shows now.</summary>
    public string CountdownText => _countdown?.Text ?? "";

    /// <summary>
    /// Opens the video in <paramref name="world"/> (on its main thread). <paramref name="onRewardEarned"/> runs
    /// once when the countdown ends, <paramref name="onClosed"/> once when the player closes or skips it.
    /// </summary>
    public static VideoAdOverlay Open(World world, double videoSeconds, float volume, Action onRewardEarned, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        ArgumentNullException.ThrowIfNull(onClosed);
        if (World.Current != world) world.MakeCurrent();

        var root = GameObject.CreateUI(ObjectName);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var backdrop = GameObject.CreateUI(BackdropName, root.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = Backdrop;

        VideoAdClip.Build(root.Transform, new Vector2(640, 380), new Vector2(960, 540));

        var overlay = root.AddComponent<VideoAdOverlay>();
        overlay.VideoSeconds = Math.Max(0, videoSeconds);
        overlay.Volume = Math.Clamp(volume, 0f, 1f);
        overlay._onRewardEarned = onRewardEarned;
        overlay._onClosed = onClosed;
        overlay.BuildChrome(root.Transform);
        overlay._openedAt = world.Time.UnscaledTime;
        overlay._capture = world.Input.Capture();
        overlay.IsOpen = true;
        overlay.ShowCountdown();
        return overlay;
    }

    /// <summary>Closes the video; before the countdown is over the reward is lost.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        ReleaseInput();
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        var onClosed = _onClosed;
        _onClosed = null;
        _onRewardEarned = null;
        onClosed?.Invoke();
    }

    protected override void Update()
    {
        if (!IsOpen || RewardEarned) return;
        if (SecondsLeft > 0)
        {
            ShowCountdown();
            return;
        }
        RewardEarned = true;
        if (_countdown is not null) _countdown.Text = "Reward earned!";
        if (_progress is not null) _progress.FillAmount = 1;
        SkipButton?.GameObject.SetActive(false);
        CloseButton?.GameObject.SetActive(true);
        var onRewardEarned = _onRewardEarned;
        _onRewardEarned = null;
        onRewardEarned?.Invoke();
    }

    protected override void OnDestroy() => ReleaseInput();

    private void ReleaseInput()
    {
        _capture?.Dispose();
        _capture = null;
    }

    private void ShowCountdown()
    {
        var left = SecondsLeft;
        if (_countdown is not null) _countdown.Text = "Reward in " + Math.Max(1, (int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture);
        if (_progress is not null) _progress.FillAmount = VideoSeconds <= 0 ? 1 : (float)(1 - left / VideoSeconds);
    }

    private void BuildChrome(Transform parent)
    {
        var badge = VideoAdClip.Quad(parent, "AdBadge", new Vector2(76, 680), new Vector2(64, 36), Color.Hex("#f2c230"));
        VideoAdClip.Label(badge.Transform, "Text", "Ad", new Vector2(32, 18), new Vector2(64, 36), 24, Color.Hex("#2b2f3a"));

        _countdown = VideoAdClip.Label(parent, "AdCountdown", "", new Vector2(1010, 680), new Vector2(280, 44), 28, Chrome);
        _countdown.Alignment = TextAlignment.MiddleRight;

        var track = VideoAdClip.Quad(parent, "AdProgressTrack", new Vector2(640, 100), new Vector2(960, 8), new Color(1, 1, 1, 0.25f));
        _progress = VideoAdClip.Quad(track.Transform, "AdProgress", new Vector2(480, 4), new Vector2(960, 8), Color.Hex("#f2c230")).GetComponent<Image>();
        _progress!.FillAmount = 0;

        var volume = Volume <= 0 ? "Sound off" : "Sound " + ((int)MathF.Round(Volume * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        var volumeLabel = VideoAdClip.Label(parent, "AdVolume", volume, new Vector2(260, 56), new Vector2(400, 40), 22, Chrome);
        volumeLabel.Alignment = TextAlignment.MiddleLeft;

        SkipButton = MakeButton(parent, SkipButtonName, "Skip video", new Vector2(1110, 56), new Vector2(220, 60), Color.Hex("#555b6e"));
        CloseButton = MakeButton(parent, CloseButtonName, "X", new Vector2(1220, 680), new Vector2(64, 64), Color.Hex("#d9534f"));
        CloseButton.GameObject.SetActive(false);
    }

    private Button MakeButton(Transform parent, string name, string caption, Vector2 centre, Vector2 size, Color color)
    {
        var gameObject = VideoAdClip.Quad(parent, name, centre, size, color);
        gameObject.GetComponent<Image>()!.RaycastTarget = true;
        VideoAdClip.Label(gameObject.Transform, "Caption", caption, size / 2, size, 26, Color.White);
        var button = gameObject.AddComponent<Button>();
        button.OnClick.AddListener(this, static overlay => overlay.Close());
        return button;
    }
}
