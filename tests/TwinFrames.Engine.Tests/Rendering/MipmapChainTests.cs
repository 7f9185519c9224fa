using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Tests.Rendering;

public class MipmapChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    // Odd and unequal sides: 5x3, 2x1, 1x1, as the backend walks the levels when it uploads them.
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(1280, 960, 11, 6_553_552)]
    public void Levels_halve_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipmapChain.LevelCount(width, height));
        Assert.Equal(bytes, MipmapChain.ByteCount(width, height));
        var texture = Texture.FromPixelsWithMipmaps("t", width, height, new byte[width * height * 4]);
        Assert.Equal((levels, bytes), (texture.MipmapCount, texture.Pixels!.Length));
    }

    [Fact]
    public void Each_pixel_averages_its_block_weighted_by_alpha_and_the_base_level_stays_as_painted()
    {
        // A 2x2 block: opaque red, half-clear blue, and two clear black pixels that must not darken the result.
        byte[] block = [255, 0, 0, 255, 0, 0, 255, 128, 0, 0, 0, 0, 0, 0, 0, 0];
        var chain = MipmapChain.Build(block, 2, 2);

        Assert.Equal(block, chain[..16]);
        // Red weighs 255, blue 128: (255 * 255 + 0) / 383 = 170 red, 128 * 255 / 383 = 85 blue; alpha is the plain mean.
        Assert.Equal(new byte[] { 170, 0, 85, 96 }, chain[16..]);
    }

    [Fact]
    public void A_wholly_clear_block_keeps_the_mean_of_its_colours()
    {
        // Painted art bleeds its edge colours into clear pixels; the smaller levels keep them for filtering.
        byte[] block = [200, 100, 0, 0, 100, 100, 0, 0, 200, 100, 0, 0, 100, 100, 0, 0];
        Assert.Equal(new byte[] { 150, 100, 0, 0 }, MipmapChain.Build(block, 2, 2)[16..]);
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipmapChain.Build(new byte[15], 2, 2));
        Assert.Throws<ArgumentException>(() => Texture.FromPixelsWithMipmaps("t", 2, 2, new byte[17]));
    }
}
