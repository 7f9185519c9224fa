using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using TwinFrames.Engine.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// The fonts text is drawn with: one atlas per face and pixel size, so that text is drawn at the
/// size it was rasterised at and stays sharp at any window size. Each character is drawn with the first
/// face that has it (Latin and Cyrillic first, then Chinese and Japanese), on the first face's baseline,
/// so a line may mix scripts. Atlases hold only the characters the game's texts have used so far; a
/// text with new characters rebuilds its face's atlases before it is drawn. Without a usable font
/// file, raylib's built-in font (ASCII only) is used, with one warning.
/// </summary>
internal sealed class FontLibrary : IGlyphMetrics, IDisposable
{
    /// <summary>How many new atlases one frame may build; further sizes borrow the nearest atlas until later frames.</summary>
    private const int LoadsPerFrame = 3;

    /// <summary>Atlases unused for this many frames are freed (sizes seen only while a window was being resized).</summary>
    private const int IdleFrames = 600;

    /// <summary>Characters without a glyph in any face are reported this many times, then no more.</summary>
    private const int MissingReported = 3;

    private readonly List<Face> _faces = [];
    private readonly Dictionary<int, int> _faceOf = [];
    private readonly Dictionary<(int Face, int Key), LoadedFont> _fonts = [];
    private readonly List<(int, int)> _stale = [];
    private LoadedFont? _builtIn;
    private int _frame;
    private int _loadsThisFrame;
    private int _missingReported;

    public FontLibrary(FontFaces faces)
    {
        foreach (var face in faces.Faces) _faces.Add(new Face(face));
        if (_faces.Count == 0)
        {
            WarnBuiltIn($"no font with {FontLocator.LatinScripts} letters was found on this machine");
            return;
        }
        Log.Info("Text fonts: " + string.Join("; ", faces.Faces.Select(f =>
            $"{f.Regular.Name} for {f.Scripts}" + (f.Bold is null ? " (bold imitated)" : $", bold {f.Bold.Name}") + $" (from {f.Origin})")));
        foreach (var scripts in faces.Missing)
        {
            Log.Warning($"No font with {scripts} characters was found on this machine, so {scripts} text shows no characters. "
                + $"Install one (on Debian or Ubuntu: fonts-wqy-microhei or fonts-noto-cjk) or set {(scripts == FontLocator.LatinScripts ? FontLocator.FontSetting : FontLocator.CjkFontSetting)} to a font file");
        }
        for (var c = 32; c < 127; c++) Assign(c);
    }

    /// <summary>True when text of this frame was drawn with a neighbouring size's atlas, its own to be built in a later frame.</summary>
    public bool Borrowed { get; private set; }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlases.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text) || _faces.Count == 0) return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !Rune.IsControl(rune) && !_faceOf.ContainsKey(rune.Value)) Assign(rune.Value);
        }
    }

    /// <summary>Called once per frame before drawing: rebuilds atlases after new characters, frees idle ones.</summary>
    public void BeginFrame()
    {
        _frame++;
        _loadsThisFrame = 0;
        Borrowed = false;
        for (var i = 0; i < _faces.Count; i++)
        {
            var face = _faces[i];
            if (!face.Changed) continue;
            face.Changed = false;
            face.List = [.. face.Codepoints];
            Array.Sort(face.List);
            Unload(i);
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

    public float Advance(int codepoint, float size, bool bold) => Get(FaceOf(codepoint), size, bold).Advance(codepoint, size);

    public float Ascent(float size, bool bold) => Get(FirstUsable(), size, bold).AscentRatio * size;

    public void Draw(in PlacedGlyph glyph)
    {
        if (glyph.Codepoint == ' ') return;
        var faceIndex = FaceOf(glyph.Codepoint);
        var font = Get(faceIndex, glyph.Size, glyph.Bold);
        var colour = RaylibRenderer.ToRaylib(glyph.Color);
        // Every face sits on the line's baseline, which the first face's ascent placed.
        var lift = (Get(FirstUsable(), glyph.Size, glyph.Bold).AscentRatio - font.AscentRatio) * glyph.Size;
        var position = new Vector2(glyph.X, MathF.Round(glyph.Y + lift));
        DrawTextCodepoint(font.Font, glyph.Codepoint, position, glyph.Size, colour);
        if (glyph.Bold && !font.IsBold)
        {
            DrawTextCodepoint(font.Font, glyph.Codepoint, position + new Vector2(MathF.Max(1, glyph.Size / 24), 0), glyph.Size, colour);
        }
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) font.Unload();
        _fonts.Clear();
        _builtIn = null;
    }

    /// <summary>Exact sizes where text is small (sharpness matters most), steps of four above 40 pixels.</summary>
    internal static int Bucket(float size)
    {
        var pixels = (int)MathF.Round(size);
        if (pixels <= 6) return 6;
        if (pixels <= 40) return pixels;
        return Math.Min((pixels + 3) / 4 * 4, 256);
    }

    /// <summary>Gives the character to the first usable face that has it, or to the first usable face when none has.</summary>
    private void Assign(int codepoint)
    {
        var chosen = -1;
        for (var i = 0; i < _faces.Count && chosen < 0; i++)
        {
            if (_faces[i].Usable && _faces[i].Regular.Covers(codepoint)) chosen = i;
        }
        if (chosen < 0)
        {
            chosen = FirstUsable();
            if (chosen < 0) return;
            ReportMissing(codepoint);
        }
        _faceOf[codepoint] = chosen;
        var face = _faces[chosen];
        if (face.Codepoints.Add(codepoint)) face.Changed = true;
    }

    private void ReportMissing(int codepoint)
    {
        if (_missingReported >= MissingReported || Rune.IsWhiteSpace(new Rune(codepoint))) return;
        _missingReported++;
        var last = _missingReported == MissingReported ? "; further characters without a glyph are not reported" : "";
        Log.Warning($"No font found on this machine has the character {new Rune(codepoint)} (U+{codepoint.ToString("X4", CultureInfo.InvariantCulture)}){last}");
    }

    private int FaceOf(int codepoint) => _faceOf.TryGetValue(codepoint, out var face) ? face : FirstUsable();

    private int FirstUsable()
    {
        for (var i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].Usable) return i;
        }
        return -1;
    }

    private LoadedFont Get(int faceIndex, float size, bool bold)
    {
        if (faceIndex < 0) return BuiltIn();
        var face = _faces[faceIndex];
        var pixels = Bucket(size);
        var boldFace = bold && face.Bold is not null;
        var key = (faceIndex, pixels * 2 + (boldFace ? 1 : 0));
        if (_fonts.TryGetValue(key, out var font))
        {
            font.LastUsed = _frame;
            return font;
        }
        if (_loadsThisFrame >= LoadsPerFrame && Nearest(faceIndex, pixels, boldFace) is { } near)
        {
            Borrowed = true;
            return near;
        }
        _loadsThisFrame++;
        if (face.Changed)
        {
            face.Changed = false;
            face.List = [.. face.Codepoints];
            Array.Sort(face.List);
        }
        // raylib reads 95 characters from an empty list, past its end.
        if (face.List.Length == 0) face.List = [' '];
        var file = boldFace ? face.Bold! : face.Regular;
        var loaded = FontAtlas.Load(file.Data, pixels, face.List);
        if (loaded.Texture.Id == 0)
        {
            if (loaded.GlyphCount > 0) UnloadFont(loaded);
            if (boldFace)
            {
                Log.Warning($"Cannot read the bold font {file.Name}; imitating bold with the regular face");
                face.Bold = null;
            }
            else
            {
                Fail(faceIndex);
            }
            return Get(faceIndex < 0 || !face.Usable ? FirstUsable() : faceIndex, size, bold);
        }
        SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        font = new LoadedFont(loaded, owned: true, spacingPerPixel: 0, file.AscentRatio, isBold: boldFace) { LastUsed = _frame };
        _fonts[key] = font;
        return font;
    }

    /// <summary>A face raylib cannot read gives its characters to the faces after it, or the built-in font when none is left.</summary>
    private void Fail(int faceIndex)
    {
        var face = _faces[faceIndex];
        face.Usable = false;
        Unload(faceIndex);
        var orphans = face.Codepoints.ToArray();
        face.Codepoints.Clear();
        foreach (var codepoint in orphans) _faceOf.Remove(codepoint);
        if (FirstUsable() < 0)
        {
            WarnBuiltIn($"the font file {face.Regular.Name} could not be read");
            return;
        }
        Log.Warning($"Cannot read the font {face.Regular.Name}; its characters are drawn with the other fonts");
        foreach (var codepoint in orphans) Assign(codepoint);
    }

    private LoadedFont? Nearest(int faceIndex, int pixels, bool bold)
    {
        LoadedFont? best = null;
        var distance = int.MaxValue;
        foreach (var (key, font) in _fonts)
        {
            if (key.Face != faceIndex || (key.Key & 1) == 1 != bold) continue;
            var d = Math.Abs(key.Key / 2 - pixels);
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
        return _builtIn ??= new LoadedFont(GetFontDefault(), owned: false, spacingPerPixel: 0.1f, ascentRatio: null, isBold: false);
    }

    private void Unload(int faceIndex)
    {
        _stale.Clear();
        foreach (var key in _fonts.Keys)
        {
            if (key.Face == faceIndex) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            _fonts[key].Unload();
            _fonts.Remove(key);
        }
    }

    private static void WarnBuiltIn(string why) =>
        Log.Warning($"Text uses raylib's built-in font, which has no accents, Cyrillic, Chinese or Japanese letters: {why}. Set {FontLocator.FontSetting} to a .ttf file to choose one");

    private sealed class Face(FontFace face)
    {
        public FontFile Regular { get; } = face.Regular;

        public FontFile? Bold { get; set; } = face.Bold;

        public HashSet<int> Codepoints { get; } = [];

        public int[] List { get; set; } = [];

        public bool Changed { get; set; }

        public bool Usable { get; set; } = true;
    }

    private sealed unsafe class LoadedFont
    {
        private readonly Dictionary<int, int> _glyphIndex = [];
        private readonly bool _owned;
        private readonly float _spacingPerPixel;
        private readonly int _fallbackIndex;

        public LoadedFont(Font font, bool owned, float spacingPerPixel, float? ascentRatio, bool isBold)
        {
            Font = font;
            _owned = owned;
            _spacingPerPixel = spacingPerPixel;
            IsBold = isBold;
            for (var i = 0; i < font.GlyphCount; i++) _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
            _fallbackIndex = _glyphIndex.GetValueOrDefault('?', 0);
            if (ascentRatio is { } ratio)
            {
                AscentRatio = ratio;
                return;
            }
            // The built-in font's baseline is where a capital H ends.
            var h = _glyphIndex.GetValueOrDefault('H', _fallbackIndex);
            var baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height;
            AscentRatio = font.BaseSize > 0 && baseline > 0 ? baseline / font.BaseSize : 0.8f;
        }

        public Font Font { get; }

        public float AscentRatio { get; }

        public bool IsBold { get; }

        public int LastUsed { get; set; }

        public float Advance(int codepoint, float size)
        {
            if (Font.GlyphCount == 0) return size / 2;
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
