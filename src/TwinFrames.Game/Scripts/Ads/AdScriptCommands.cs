using System.Collections;
using System.Diagnostics;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Game.Menu;
using TwinFrames.Services.Ads;

namespace TwinFrames.Game.Ads;

/// <summary>
/// Script commands for rewarded videos, answered the way a player answers the local network's video:
/// <c>ad watch</c> waits until the video has paid its reward and then closes it, <c>ad skip</c> closes it
/// without the reward; both first wait for a video that is on its way (a wait panel still loading one).
/// Waits for the network run on real time, so a headless run that outpaces the clock does not give up on a
/// load that a player would have seen arrive. <c>expect ad open</c> and <c>expect ad closed</c> check whether
/// a video is on screen.
/// </summary>
public static class AdScriptCommands
{
    // Longer than the wait panel's own time-out, so that the panel, not the script, decides a slow load.
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(30);

    /// <summary>Adds the commands once; a world set up a second time keeps the ones it has.</summary>
    public static void AddTo(ScriptCommands commands)
    {
        if (commands.Contains("ad watch")) return;
        commands.Add("ad watch", "", _ => context => Answer(context, "ad watch", watch: true));
        commands.Add("ad skip", "", _ => context => Answer(context, "ad skip", watch: false));
        commands.AddCheck("expect ad open", "", _ => context => Expect(context, Showing(context) is not null, "a video on screen"));
        commands.AddCheck("expect ad closed", "", _ => context => Expect(context, Showing(context) is null, "no video on screen"));
    }

    private static IEnumerable Answer(ScriptContext context, string command, bool watch)
    {
        var clock = new RealTimePacer(context.World);
        LocalRewardedAd? ad;
        while ((ad = Showing(context)) is null)
        {
            if (!VideoOnItsWay(context.World)) context.Fail($"{command}: expected a video on screen or loading, but: {GameScriptCommands.Describe(context.World)}");
            clock.Pace(command, "a video to open", context);
            yield return null;
        }

        var overlay = ad.Overlay!;
        if (watch)
        {
            // The countdown runs on the frames' real time; only the network's reward callback needs the clock.
            while (!ad.RewardDelivered)
            {
                if (!ad.IsShowing) context.Fail($"{command}: the video closed before it paid its reward ({GameScriptCommands.Describe(context.World)})");
                if (overlay.RewardEarned) clock.Pace(command, "the reward", context);
                yield return null;
            }
        }

        var button = watch ? overlay.CloseButton : overlay.SkipButton;
        if (button is null || !button.IsActiveAndEnabled) context.Fail($"{command}: the video has no {(watch ? "close" : "skip")} button to press now ({GameScriptCommands.Describe(context.World)})");
        foreach (var frame in Press(context, button)) yield return frame;

        while (!ad.ClosedDelivered)
        {
            clock.Pace(command, "the video to close", context);
            yield return null;
        }
        // The game's close handler was posted to the main loop: one more frame runs it.
        yield return null;
    }

    private static IEnumerable Press(ScriptContext context, Button button)
    {
        context.World.Canvases.ForceLayout();
        var corners = new System.Numerics.Vector3[4];
        button.GameObject.RectTransform!.GetWorldCorners(corners);
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        if (EventSystem.ClickHandlerFor(context.World.Events.RaycastTop(centre)) != button.GameObject)
            context.Fail($"the video's {button.Name} button is covered at its centre");
        return context.Tap(centre);
    }

    private static LocalRewardedAd? Showing(ScriptContext context)
    {
        if (GameServices.For(context.World).Ads is not LocalRewardedAdService network)
        {
            context.Fail($"the rewarded-video service is not the local one, so no script can answer its videos ({GameScriptCommands.Describe(context.World)})");
            return null;
        }
        return network.Showing is { IsShowing: true } ad ? ad : null;
    }

    // A wait panel still polling will show the video as soon as it loads; nothing else brings one up by itself.
    private static bool VideoOnItsWay(World world) => world.FindObjectOfType<MenuLoadAd>() is { AdLoaded: false, stopReward: false };

    private static void Expect(ScriptContext context, bool holds, string what)
    {
        if (!holds) context.Fail($"expected {what}, but: {GameScriptCommands.Describe(context.World)}");
    }

    /// <summary>Keeps frames from running ahead of the wall clock while the script waits for the network's threads.</summary>
    private sealed class RealTimePacer(World world)
    {
        private readonly long _start = Stopwatch.GetTimestamp();
        private readonly double _frameTimeAtStart = world.Time.UnscaledTime;

        public void Pace(string command, string what, ScriptContext context)
        {
            var wall = Stopwatch.GetElapsedTime(_start);
            if (wall > RealTimeLimit) context.Fail($"{command}: waited {RealTimeLimit.TotalSeconds:0} s for {what}; it never came ({GameScriptCommands.Describe(context.World)})");
            var ahead = world.Time.UnscaledTime - _frameTimeAtStart - wall.TotalSeconds;
            Thread.Sleep(ahead > 0 ? TimeSpan.FromSeconds(Math.Min(ahead, 0.1)) : TimeSpan.FromMilliseconds(1));
        }
    }
}
