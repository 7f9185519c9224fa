using Raylib_cs;
using TwinFrames.Engine.Platform;
using static Raylib_cs.Raylib;
using EngineTexture = TwinFrames.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// The GPU copies of the engine's textures: each uploaded on first use, freed once its texture is
/// released (or forgotten by the game). A file that is missing or cannot be decoded is reported once,
/// with its path, and drawn as a magenta checkerboard so that the gap is plain to see.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _dead = [];
    private Texture2D _placeholder;

    /// <summary>The GL texture id to draw <paramref name="texture"/> with.</summary>
    public uint Get(EngineTexture texture) => Get(texture, out _);

    /// <summary>The GL texture id to draw <paramref name="texture"/> with, and what its pixels are like.</summary>
    public uint Get(EngineTexture texture, out TexturePixels pixels)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            var gpu = Upload(texture, out var owned, out var found);
            entry = new Entry(new WeakReference<EngineTexture>(texture), gpu, owned, found);
            _entries[texture.Id] = entry;
        }
        pixels = entry.Pixels;
        return entry.Gpu.Id;
    }

    /// <summary>Frees the copies of released textures and of textures nobody holds any more.</summary>
    public void Collect()
    {
        _dead.Clear();
        foreach (var (id, entry) in _entries)
        {
            if (!entry.Source.TryGetTarget(out var texture) || texture.IsReleased) _dead.Add(id);
        }
        foreach (var id in _dead)
        {
            var entry = _entries[id];
            if (entry.Owned) UnloadTexture(entry.Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Owned) UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
        if (_placeholder.Id != 0) UnloadTexture(_placeholder);
        _placeholder = default;
    }

    private Texture2D Upload(EngineTexture texture, out bool owned, out TexturePixels facts)
    {
        owned = true;
        facts = default;
        Texture2D gpu;
        if (texture.Pixels is { } pixels)
        {
            facts = TexturePixels.Of(pixels);
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = texture.MipmapCount, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = LoadTextureFromImage(image);
            }
        }
        else
        {
            var path = texture.FilePath ?? "";
            var image = File.Exists(path) ? LoadImage(path) : default;
            if (!IsImageValid(image))
            {
                Log.Error($"Cannot load image file {Path.GetFullPath(path)}: it is missing or not a PNG/JPEG image; drawing a placeholder instead");
                owned = false;
                facts = default;
                return Placeholder();
            }
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                facts = TexturePixels.Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            else if (image.Format == PixelFormat.UncompressedR8G8B8)
                facts = new TexturePixels(Opaque: true, Uniform: null);
            gpu = LoadTextureFromImage(image);
            UnloadImage(image);
        }
        if (gpu.Id == 0)
        {
            Log.Error($"Cannot upload texture {texture.Name} ({texture.Width}x{texture.Height}); drawing a placeholder instead");
            owned = false;
            facts = default;
            return Placeholder();
        }

        // Pictures are drawn at half their size or less (they are painted twice as large for zooming), so they need
        // mipmaps; a texture that brings its own is spared generating them here, which costs the frame dearly.
        if (gpu.Mipmaps <= 1) GenTextureMipmaps(ref gpu);
        SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private Texture2D Placeholder()
    {
        if (_placeholder.Id != 0) return _placeholder;
        var image = GenImageChecked(64, 64, 16, 16, new RColor(255, 0, 255, 255), new RColor(40, 0, 40, 255));
        _placeholder = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureWrap(_placeholder, TextureWrap.Clamp);
        return _placeholder;
    }

    private readonly record struct Entry(WeakReference<EngineTexture> Source, Texture2D Gpu, bool Owned, TexturePixels Pixels);
}
