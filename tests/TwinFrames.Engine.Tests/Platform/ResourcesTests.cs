using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Platform;

public class ResourcesTests
{
    private static Sprite Flag(string name) => new(name, Texture.FromPixels(name, 1, 1, new byte[4]));

    [Fact]
    public void Load_all_gathers_the_sprites_under_a_path_in_registration_order_painting_each_provider_once()
    {
        using var host = new TestHost();
        var resources = host.World.Resources;
        var painted = 0;
        resources.Register("Flags/Banderas", () =>
        {
            painted++;
            return new[] { Flag("flag_en"), Flag("flag_es") };
        });
        resources.Register("/Flags/Banderas/Extra/", () => new object[] { Flag("flag_pt-BR"), "not a sprite" });
        resources.Register("Flags/BanderasViejas", () => new[] { Flag("flag_old") });

        var first = resources.LoadAll<Sprite>("Flags/Banderas");
        var again = resources.LoadAll<Sprite>("Flags\\Banderas\\");

        Assert.Equal(["flag_en", "flag_es", "flag_pt-BR"], first.Select(s => s.Name));
        Assert.Equal(first, again);
        Assert.Equal(1, painted);
        Assert.Equal(5, resources.LoadAll<object>("Flags").Length);
        Assert.Empty(resources.LoadAll<Sprite>("Sounds"));
    }

    [Fact]
    public void A_failing_provider_is_logged_and_yields_nothing()
    {
        using var host = new TestHost();
        host.World.Resources.Register<Sprite>("Flags/Banderas", () => throw new IOException("disk gone"));
        Assert.Empty(host.World.Resources.LoadAll<Sprite>("Flags/Banderas"));
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("Resources: the provider of \"Flags/Banderas\" failed", StringComparison.Ordinal));
    }
}
