using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Menu;

public class LineaCofresTests
{
    [Theory]
    [InlineData(0, 0f, "Lvl 5", "Lvl 10", false)]
    [InlineData(5, 0.5f, "Lvl 5", "Lvl 10", false)]
    [InlineData(6, 0.6f, "Lvl 5", "Lvl 10", true)]
    [InlineData(10, 0f, "Lvl 15", "Lvl 20", false)]
    [InlineData(19, 0.9f, "Lvl 15", "Lvl 20", true)]
    public void The_main_menu_sets_the_track_from_the_completed_levels(int completed, float fill, string label1, string label2, bool firstOpen)
    {
        var open = default(Sprite);
        using var main = new MainMenuTestHost(completed, beforeStart: menu =>
        {
            var laidOut = menu.LineaCofres!.GetComponent<LineaCofres>()!;
            open = new Sprite("test-open-chest", GameArt.Current.White.Texture);
            laidOut.CofreAbierto = open;
        });
        var track = main.Menu.LineaCofres!.GetComponent<LineaCofres>()!;
        Assert.Equal(fill, track.BarraCofre!.Content!.FillAmount, 0.0001f);
        Assert.Equal(label1, track.TextNivelCofre1!.Text);
        Assert.Equal(label2, track.TextNivelCofre2!.Text);
        Assert.Equal(firstOpen, track.Cofre1!.Sprite == open);
        Assert.NotSame(open, track.Cofre2!.Sprite);
    }

    [Theory]
    [InlineData(150f, 100f, 1f)]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(25f, 25f, 0.25f)]
    public void The_bar_keeps_its_value_within_its_range(float written, float read, float fill)
    {
        using var host = new TestHost();
        var bar = host.Build(() =>
        {
            var gameObject = Engine.Objects.GameObject.CreateUI("Barra");
            var barra = gameObject.AddComponent<Barra>();
            barra.Content = gameObject.AddComponent<Image>();
            return barra;
        });
        bar.Valor = written;
        Assert.Equal(read, bar.Valor);
        Assert.Equal(fill, bar.Content!.FillAmount, 0.0001f);
    }
}
