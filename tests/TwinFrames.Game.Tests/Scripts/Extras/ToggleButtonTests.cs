using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Extras;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Extras;

public sealed class ToggleButtonTests
{
    private static readonly Color On = new(0, 1, 0);
    private static readonly Color Off = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void Only_a_click_reports_and_every_change_redraws_images_and_tint()
    {
        using var host = new TestHost();
        var (toggle, image, imageOn, imageOff) = host.Build(() =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.RectTransform!.Stretch();
            canvas.AddComponent<Canvas>();
            var button = GameObject.CreateUI("Switch", canvas.Transform);
            button.RectTransform!.Stretch();
            var image = button.AddComponent<Image>();
            var on = GameObject.CreateUI("On", button.Transform);
            var off = GameObject.CreateUI("Off", button.Transform);
            var toggle = new ToggleButton { ImagenOn = on, ImagenOff = off, ChangeColor = true, ColorOn = On, ColorOff = Off };
            button.AddComponent(toggle);
            return (toggle, image, on, off);
        });
        var reported = new List<bool>();
        toggle.onClick.AddListener(reported.Add);

        // Drawn for the initial value as soon as it is made.
        Assert.False(imageOn.ActiveSelf);
        Assert.True(imageOff.ActiveSelf);
        Assert.Equal(Off, image.Color);

        toggle.Valor = true;
        Assert.True(imageOn.ActiveSelf && !imageOff.ActiveSelf);
        Assert.Equal(On, image.Color);
        toggle.Toggle();
        Assert.False(toggle.Valor);
        Assert.Equal(Off, image.Color);
        Assert.Empty(reported);

        host.Step();
        host.Tap(640, 360);
        Assert.True(toggle.Valor);
        Assert.Equal(On, image.Color);
        host.Tap(640, 360);
        Assert.Equal([true, false], reported);
    }

    [Fact]
    public void Without_an_off_image_only_the_on_image_is_switched_and_no_tint_is_touched()
    {
        using var host = new TestHost();
        var (toggle, image, imageOn) = host.Build(() =>
        {
            var button = GameObject.CreateUI("Switch");
            var image = button.AddComponent<Image>();
            image.Color = On;
            var on = GameObject.CreateUI("On", button.Transform);
            var toggle = new ToggleButton { ImagenOn = on };
            button.AddComponent(toggle);
            return (toggle, image, on);
        });
        toggle.Valor = true;
        Assert.True(imageOn.ActiveSelf);
        toggle.Valor = false;
        Assert.False(imageOn.ActiveSelf);
        Assert.Equal(On, image.Color);
    }
}
