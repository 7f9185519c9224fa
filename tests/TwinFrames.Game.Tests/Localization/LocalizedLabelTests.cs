using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Localization;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Localization;

public sealed class LocalizedLabelTests
{
    [Fact]
    public void A_label_destroyed_while_the_game_quits_does_not_bring_the_service_up()
    {
        using var host = new TestHost();
        var label = host.Build(() =>
        {
            // On a hidden panel it never starts, so nothing has asked for the service yet.
            var panel = GameObject.CreateUI("Panel");
            panel.SetActive(false);
            var text = GameObject.CreateUI("Text", panel.Transform).AddComponent<UILabel>();
            text.GameObject.AddComponent(new LocalizedRichTextUI { localizedKey = "Menu.Play" });
            return text;
        });
        host.Step();
        host.World.Shutdown();
        Assert.True(label.IsDestroyed);
        Assert.False(host.World.HasLocalization);
    }

    [Fact]
    public void A_destroyed_label_stops_following_the_language()
    {
        using var host = new TestHost();
        var label = host.Build(() =>
        {
            var text = GameObject.CreateUI("Text").AddComponent<UILabel>();
            text.GameObject.AddComponent(new LocalizedText { localizedKey = "Menu.Play" });
            return text;
        });
        host.Step();
        var service = host.World.Localization;
        var english = label.Text;
        Assert.Equal(service.GetText("Menu.Play"), english);
        GameObject.Destroy(label.GameObject);
        host.Step();
        Assert.True(service.SwitchLanguage("de"));
        Assert.NotEqual(english, service.GetText("Menu.Play"));
        Assert.Equal(english, label.Text);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
    }
}
