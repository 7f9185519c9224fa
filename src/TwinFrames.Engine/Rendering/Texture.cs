using System.Threading;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// An image the backend can draw: either pixels in memory (RGBA, 8 bits per channel, straight alpha,
/// rows top to bottom) or a PNG/JPEG file. The backend uploads it once and frees it when it is released.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(string name, int width, int height, byte[]? pixels, string? filePath, int mipmapCount = 1)
    {
        MipmapCount = mipmapCount;
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// RGBA pixels, rows top to bottom, followed by the smaller levels when <see cref="MipmapCount"/> is above 1;
    /// null for a file texture.
    /// </summary>
    public byte[]? Pixels { get; }

    /// <summary>The levels <see cref="Pixels"/> holds: 1 for the base level alone, which the backend then halves itself.</summary>
    public int MipmapCount { get; }

    public string? FilePath { get; }

    /// <summary>True once its owner no longer needs it; the backend then frees its copy.</summary>
    public bool IsReleased { get; private set; }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{name}: expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, rgba, null);
    }

    /// <summary>
    /// A texture of pixels with its smaller levels computed now (see <see cref="MipmapChain"/>): meant for the
    /// painting threads, so that the frame that first draws it only uploads it.
    /// </summary>
    public static Texture FromPixelsWithMipmaps(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{name}: expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, MipmapChain.Build(rgba, width, height), null, MipmapChain.LevelCount(width, height));
    }

    /// <summary>A texture read from an image file by the backend; <paramref name="width"/> and <paramref name="height"/> are its expected size.</summary>
    public static Texture FromFile(string path, int width, int height) => new(Path.GetFileName(path), width, height, null, path);

    public void Release() => IsReleased = true;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
