using System.Numerics;
using System.Text;
using Raylib_cs;
using TwinFrames.Engine.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// The fonts text is drawn with: one atlas per face and pixel size, so that text is drawn at the
/// size it was rasterised at and stays sharp at any window size. Atlases hold only the characters
/// the game's texts have used so far; a text with new characters rebuilds them before it is drawn.
/// Without a usable TrueType file, raylib's built-in font (ASCII only) is used, with one warning.
/// </summary>
internal sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    /// <summary>How many new atlases one frame may build; further sizes borrow the nearest atlas until later frames.</summary>
    private const int LoadsPerFrame = 3;

    /// <summary>Atlases unused for this many frames are freed (sizes seen only while a window was being resized).</summary>
    private const int IdleFrames = 600;

    private readonly HashSet<int> _codepoints = [];
    private readonly Dictionary<int, LoadedFont> _fonts = [];
    private readonly List<int> _stale = [];
    private int[] _codepointList = [];
    private bool _codepointsChanged = true;
    private FontFaces _faces;
    private LoadedFont? _builtIn;
    private int _frame;
    private int _loadsThisFrame;

    public FontLibrary(FontFaces faces)
    {
        _faces = faces;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        if (faces.Regular is null) WarnBuiltIn("no TrueType font with Latin and Cyrillic letters was found on this machine");
        else Log.Info($"Text font: {faces.Regular}" + (faces.Bold is null ? " (bold imitated)" : $", bold {faces.Bold}") + $" (from {faces.Origin})");
    }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlases.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !Rune.IsControl(rune) && _codepoints.Add(rune.Value)) _codepointsChanged = true;
        }
    }

    /// <summary>Called once per frame before drawing: rebuilds atlases after new characters, frees idle ones.</summary>
    public void BeginFrame()
    {
        _frame++;
        _loadsThisFrame = 0;
        if (_codepointsChanged)
        {
            _codepointsChanged = false;
            _codepointList = [.. _codepoints];
            Array.Sort(_codepointList);
            UnloadAll();
        }
        if (_frame % 120 == 0)
        {
            _stale.Clear();
            foreach (var (key, font) in _fonts)
            {
                if (_frame - font.LastUsed > IdleFrames) _stale.Add(key);
            }
            foreach (var key in _stale)
            {
                _fonts[key].Unload();
                _fonts.Remove(key);
            }
        }
    }

    public float Advance(int codepoint, float size, bool bold) => Get(size, bold).Advance(codepoint, size);

    public float Ascent(float size, bool bold) => Get(size, bold).AscentRatio * size;

    public void Draw(in PlacedGlyph glyph)
    {
        if (glyph.Codepoint == ' ') return;
        var font = Get(glyph.Size, glyph.Bold);
        var colour = RaylibRenderer.ToRaylib(glyph.Color);
        var position = new Vector2(glyph.X, glyph.Y);
        DrawTextCodepoint(font.Font, glyph.Codepoint, position, glyph.Size, colour);
        if (glyph.Bold && _faces.Bold is null)
        {
            DrawTextCodepoint(font.Font, glyph.Codepoint, position + new Vector2(MathF.Max(1, glyph.Size / 24), 0), glyph.Size, colour);
        }
    }

    public void Dispose()
    {
        UnloadAll();
        _builtIn = null;
    }

    private LoadedFont Get(float size, bool bold)
    {
        if (_faces.Regular is null) return BuiltIn();
        var pixels = Bucket(size);
        var boldFace = bold && _faces.Bold is not null;
        var key = pixels * 2 + (boldFace ? 1 : 0);
        if (_fonts.TryGetValue(key, out var font))
        {
            font.LastUsed = _frame;
            return font;
        }
        if (_loadsThisFrame >= LoadsPerFrame && Nearest(pixels, boldFace) is { } near) return near;
        _loadsThisFrame++;
        var path = boldFace ? _faces.Bold! : _faces.Regular;
        var loaded = LoadFontEx(path, pixels, _codepointList, _codepointList.Length);
        if (loaded.Texture.Id == 0 || loaded.Texture.Id == GetFontDefault().Texture.Id)
        {
            if (boldFace)
            {
                Log.Warning($"Cannot read the bold font {path}; imitating bold with the regular face");
                _faces = _faces with { Bold = null };
            }
            else
            {
                _faces = FontFaces.None;
                UnloadAll();
                WarnBuiltIn($"the font file {path} could not be read");
            }
            return Get(size, bold);
        }
        SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        font = new LoadedFont(loaded, owned: true, spacingPerPixel: 0) { LastUsed = _frame };
        _fonts[key] = font;
        return font;
    }

    private LoadedFont? Nearest(int pixels, bool bold)
    {
        LoadedFont? best = null;
        var distance = int.MaxValue;
        foreach (var (key, font) in _fonts)
        {
            if ((key & 1) == 1 != bold) continue;
            var d = Math.Abs(key / 2 - pixels);
            if (d < distance)
            {
                distance = d;
                best = font;
            }
        }
        return best;
    }

    private LoadedFont BuiltIn()
    {
        // raylib spaces its own font at a tenth of the size.
        return _builtIn ??= new LoadedFont(GetFontDefault(), owned: false, spacingPerPixel: 0.1f);
    }

    /// <summary>Exact sizes where text is small (sharpness matters most), steps of four above 40 pixels.</summary>
    internal static int Bucket(float size)
    {
        var pixels = (int)MathF.Round(size);
        if (pixels <= 6) return 6;
        if (pixels <= 40) return pixels;
        return Math.Min((pixels + 3) / 4 * 4, 256);
    }

    private void UnloadAll()
    {
        foreach (var font in _fonts.Values) font.Unload();
        _fonts.Clear();
    }

    private void WarnBuiltIn(string why) =>
        Log.Warning($"Text uses raylib's built-in font, which has no accents or Cyrillic letters: {why}. Set {FontLocator.FontSetting} to a .ttf file to choose one");

    private sealed class LoadedFont
    {
        private readonly Dictionary<int, int> _glyphIndex = [];
        private readonly bool _owned;
        private readonly float _spacingPerPixel;
        private readonly int _fallbackIndex;

        public LoadedFont(Font font, bool owned, float spacingPerPixel)
        {
            Font = font;
            _owned = owned;
            _spacingPerPixel = spacingPerPixel;
            for (var i = 0; i < font.GlyphCount; i++) _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
            _fallbackIndex = _glyphIndex.GetValueOrDefault('?', 0);

            // The baseline is where a capital H ends.
            var h = _glyphIndex.GetValueOrDefault('H', _fallbackIndex);
            var baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height;
            AscentRatio = font.BaseSize > 0 && baseline > 0 ? baseline / font.BaseSize : 0.8f;
        }

        public Font Font { get; }

        public float AscentRatio { get; }

        public int LastUsed { get; set; }

        public float Advance(int codepoint, float size)
        {
            var index = _glyphIndex.GetValueOrDefault(codepoint, _fallbackIndex);
            var glyph = Font.Glyphs[index];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
            return advance * size / Font.BaseSize + size * _spacingPerPixel;
        }

        public void Unload()
        {
            if (_owned) UnloadFont(Font);
        }
    }
}
