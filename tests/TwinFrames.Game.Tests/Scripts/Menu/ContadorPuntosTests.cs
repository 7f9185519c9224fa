using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Menu;
using TwinFrames.Game.Scenes;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Menu;

public class ContadorPuntosTests
{
    private static readonly Color Off = Color.Hex("#8b93a7");
    private static readonly Color On = Color.Hex("#7ee06a");

    [Fact]
    public void Dots_light_in_order_and_each_bounce_runs_its_own_course()
    {
        using var host = new TestHost();
        var contador = Row(host);
        host.Build(() =>
        {
            contador.InitContador(7);
            return 0;
        });
        host.Step();
        Assert.Equal(7, contador.puntos.Length);
        Assert.All(contador.puntos, dot => Assert.Same(contador.Transform, dot.Transform.Parent));
        Assert.All(contador.puntos, dot => AssertDot(dot, contador.PuntoOff!, Off));

        Light(host, contador);
        host.RunFor(0.3);
        var first = contador.puntos[0];
        Assert.NotEqual(Vector3.One, first.Transform.LocalScale);
        Light(host, contador);
        Light(host, contador);
        Assert.True(host.World.Tweens.IsTweening(first));

        Assert.Equal(3, contador.cantPuntos);
        for (var i = 0; i < 7; i++)
        {
            if (i < 3) AssertDot(contador.puntos[i], contador.PuntoOn!, On);
            else AssertDot(contador.puntos[i], contador.PuntoOff!, Off);
        }

        host.RunFor(1.05);
        Assert.All(contador.puntos, dot => Assert.Equal(Vector3.One, dot.Transform.LocalScale));
    }

    [Fact]
    public void A_level_without_differences_has_no_dots()
    {
        using var host = new TestHost();
        var contador = Row(host);
        host.Build(() =>
        {
            contador.InitContador(0);
            return 0;
        });
        Assert.Empty(contador.puntos);
        Assert.Single(contador.Transform.Children);
    }

    private static ContadorPuntos Row(TestHost host) => host.Build(() =>
    {
        var art = GameArt.Current;
        var canvas = UiKit.Canvas("Canvas", 0);
        var row = UiKit.Group(canvas.Transform, "Contador", new Vector2(640, 36), new Vector2(420, 40));
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var template = UiKit.Icon(row.Transform, "Dot", art.DotOff, Vector2.Zero, new Vector2(30, 30));
        template.GameObject.SetActive(false);
        var contador = row.AddComponent<ContadorPuntos>();
        contador.PuntoDiferenciaTemplate = template.GameObject;
        // Sprites of their own, so that on and off differ whatever the art looks like.
        contador.PuntoOff = new Sprite("off", art.White.Texture);
        contador.ColorOff = Off;
        contador.PuntoOn = new Sprite("on", art.White.Texture);
        contador.ColorOn = On;
        return contador;
    });

    private static void Light(TestHost host, ContadorPuntos contador) => host.Build(() =>
    {
        contador.SumaPunto();
        return 0;
    });

    private static void AssertDot(GameObject dot, Sprite sprite, Color color)
    {
        var image = dot.GetComponent<Image>()!;
        Assert.True(dot.ActiveSelf);
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(color, image.Color);
    }
}
