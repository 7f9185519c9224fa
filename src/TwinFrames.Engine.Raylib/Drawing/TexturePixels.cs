using System.Numerics;
using System.Runtime.InteropServices;
using EngineColor = TwinFrames.Engine.Rendering.Color;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// What a texture's pixels are like, found once when it is uploaded: whether every pixel is opaque (so
/// nothing drawn before it under it can show), and the one colour of a texture whose pixels are all alike
/// (a plain panel or shade, which can be drawn without sampling a texture at all).
/// </summary>
internal readonly record struct TexturePixels(bool Opaque, EngineColor? Uniform)
{
    /// <summary>The facts of RGBA pixels, 8 bits per channel.</summary>
    public static TexturePixels Of(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        if (pixels.IsEmpty) return default;
        var first = pixels[0];
        var uniform = !pixels.ContainsAnyExcept(first);
        // The alpha byte is the highest of each little-endian pixel word.
        var opaque = uniform ? first >> 24 == 0xFF : OpaqueAll(pixels);
        EngineColor? colour = uniform
            ? new EngineColor((first & 0xFF) / 255f, ((first >> 8) & 0xFF) / 255f, ((first >> 16) & 0xFF) / 255f, (first >> 24) / 255f)
            : null;
        return new TexturePixels(opaque, colour);
    }

    private static bool OpaqueAll(ReadOnlySpan<uint> pixels)
    {
        // All pixels ANDed together keep 0xFF in the alpha byte only if every pixel had it.
        var lanes = Vector<uint>.AllBitsSet;
        var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
        foreach (var v in vectors) lanes &= v;
        var all = 0xFFFFFFFFu;
        for (var i = 0; i < Vector<uint>.Count; i++) all &= lanes[i];
        foreach (var p in pixels[(vectors.Length * Vector<uint>.Count)..]) all &= p;
        return all >> 24 == 0xFF;
    }
}
