using TwinFrames.Game.Game;

namespace TwinFrames.Game.Tests.Game;

public class TutorialTests
{
    [Fact]
    public void The_five_steps_show_their_texts_and_only_the_shown_difference_reacts()
    {
        using var level = new LevelTestHost(1);
        var gm = level.Controller;
        var overlay = gm.tutorialMenu!;
        var zoomPan = gm.GetComponent<ZoomPanImage>()!;
        level.Host.Step();
        Assert.True(overlay.FondoTutorial!.ActiveSelf);
        Assert.Equal(level.Host.World.Localization.GetText("Tutorial.Text01"), overlay.TextoTutorial!.Text);
        Assert.Contains("tutorial_begin", level.Game.Events());

        // Wrong taps, and zooming during the first hint, change nothing.
        level.Run("tap-diff 2\nmiss\nwheel-on 1 1\nexpect found 0\nexpect errors 0\ntap-diff 1\nexpect found 1");
        Assert.False(overlay.FondoTutorial.ActiveSelf);
        Assert.Equal(1, gm.pasoTutorial);

        // The one-second pause: taps do nothing, then the zoom exercise is armed.
        level.Run("tap-diff 2\nexpect found 1");
        level.Host.RunFor(1.0);
        Assert.Equal(2, gm.pasoTutorial);
        Assert.True(zoomPan.TutorialZoom);
        Assert.True(overlay.TutorialZoom!.ActiveSelf);

        level.Run("wheel-on 1 1");
        Assert.False(zoomPan.TutorialZoom);
        Assert.True(zoomPan.TutorialPan);
        // Zoomed in noticeably already (two notches in all), so the pan exercise leaves the zoom alone.
        Assert.InRange(gm.Camera1!.OrthographicSize, zoomPan.minZoom, zoomPan.maxZoom - 0.3f);
        Assert.True(overlay.TutorialPan!.ActiveSelf && !overlay.TutorialZoom.ActiveSelf);

        // The pan exercise ends at the release, even without moving.
        level.Run("drag-on 2 0 0\nframes 16");
        Assert.Equal(4, gm.pasoTutorial);
        Assert.Equal(zoomPan.maxZoom, gm.Camera1.OrthographicSize, 3);
        Assert.Same(gm.points[1], gm.hintPoint);
        Assert.False(overlay.TutorialPan.ActiveSelf);

        level.Run("tap-diff 2 2\nexpect found 2");
        level.Host.RunFor(1.0);
        Assert.Same(gm.points[2], gm.hintPoint);
        Assert.Equal(level.Host.World.Localization.GetText("Tutorial.Text05"), overlay.TextoTutorial.Text);
        Assert.Contains("tutorial_complete", level.Game.Events());

        level.Run("tap-diff 3\nexpect state Terminado");
        level.Host.RunFor(1.1);
        Assert.Equal(6, gm.pasoTutorial);
        Assert.Equal(1, level.Data.UltimoNivel);
    }
}
