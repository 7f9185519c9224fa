using System.Diagnostics;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// Finds fonts on this machine for the game's languages: one for Latin with accents and Cyrillic, and
/// one for Chinese and Japanese, which text falls back to character by character. The settings
/// TWINFRAMES_FONT (with TWINFRAMES_FONT_BOLD) and TWINFRAMES_FONT_CJK name a file to use (.ttf, .otf,
/// or .ttc, whose first face is taken); otherwise fontconfig is asked on Linux, and the usual font
/// folders are searched on Windows, on macOS, and on Linux without fontconfig.
/// </summary>
internal static class FontLocator
{
    public const string FontSetting = "TWINFRAMES_FONT";
    public const string BoldFontSetting = "TWINFRAMES_FONT_BOLD";
    public const string CjkFontSetting = "TWINFRAMES_FONT_CJK";

    public const string LatinScripts = "Latin and Cyrillic";
    public const string CjkScripts = "Chinese and Japanese";

    /// <summary>Letters of the game's languages that a font for them must have.</summary>
    internal const string LatinSample = "AaÀàÉéÇçÃãÕõÑñßÄäÖöÜüŁłĄąĘęŚśŹźŻżĆćŃńĞğŞşİıЖжЁёЙй";

    internal const string ChineseSample = "简体中文关卡设置继续";

    internal const string JapaneseSample = "日本語レベルクリアすべて設定";

    /// <summary>How many of fontconfig's ranked files are opened, at most, to find one with the script.</summary>
    private const int CandidatesTried = 8;

    public static FontFaces Locate()
    {
        var faces = new List<FontFace>();
        var missing = new List<string>();
        var tried = new Dictionary<(string, int), FontFile?>();

        var latin = FromSetting(FontSetting, BoldFontSetting, LatinScripts, tried)
            ?? Search(LatinScripts, [LatinSample], "sans-serif:lang=ru", LatinFolders(), tried);
        if (latin is not null) faces.Add(latin);
        else missing.Add(LatinScripts);

        if (latin is null || !latin.Regular.CoversAll(ChineseSample) || !latin.Regular.CoversAll(JapaneseSample))
        {
            var chinese = FromSetting(CjkFontSetting, null, CjkScripts, tried)
                ?? Search(CjkScripts, [ChineseSample], "sans-serif:lang=zh-cn", CjkFolders(), tried);
            // A Chinese font without kana serves Chinese; Japanese then needs a font of its own.
            var japanese = chinese is not null && chinese.Regular.CoversAll(JapaneseSample)
                ? null
                : Search(CjkScripts, [JapaneseSample], "sans-serif:lang=ja", CjkFolders(), tried);
            if (chinese is not null) faces.Add(chinese);
            if (japanese is not null) faces.Add(japanese);
            if (chinese is null && japanese is null) missing.Add(CjkScripts);
            else if (chinese is null) missing.Add("Chinese");
            else if (japanese is null && !chinese.Regular.CoversAll(JapaneseSample)) missing.Add("Japanese");
        }
        return new FontFaces(faces, missing);
    }

    private static FontFace? FromSetting(string setting, string? boldSetting, string scripts, Dictionary<(string, int), FontFile?> tried)
    {
        var path = Environment.GetEnvironmentVariable(setting);
        if (string.IsNullOrWhiteSpace(path)) return null;
        var regular = Open(path, 0, tried, out var problem);
        if (regular is null)
        {
            Log.Warning($"{setting} names {path}, which cannot be used as a font ({problem}); looking for a font on the machine instead");
            return null;
        }
        var boldPath = boldSetting is null ? null : Environment.GetEnvironmentVariable(boldSetting);
        var bold = string.IsNullOrWhiteSpace(boldPath) ? null : Open(boldPath, 0, tried, out _);
        return new FontFace(regular, bold, scripts, setting);
    }

    /// <summary>The first font, in fontconfig's ranking and then in the known folders, that has every sample; with its bold face when there is one.</summary>
    private static FontFace? Search(string scripts, string[] samples, string pattern, IEnumerable<(string Regular, string? Bold)> folders, Dictionary<(string, int), FontFile?> tried)
    {
        bool Fits(FontFile font) => samples.All(font.CoversAll);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var (path, index, _) in FontConfig(pattern).Take(CandidatesTried))
            {
                if (Open(path, index, tried, out _) is not { } regular || !Fits(regular)) continue;
                FontFile? bold = null;
                foreach (var (boldPath, boldIndex, weight) in FontConfig(pattern + ":weight=bold").Take(CandidatesTried))
                {
                    // fontconfig offers the regular face when there is no bold one.
                    if (weight < 180 || (boldPath == path && boldIndex == index)) continue;
                    if (Open(boldPath, boldIndex, tried, out _) is { } b && Fits(b)) bold = b;
                    break;
                }
                return new FontFace(regular, bold, scripts, "fontconfig");
            }
        }
        foreach (var (regularPath, boldPath) in folders)
        {
            if (Open(regularPath, 0, tried, out _) is not { } regular || !Fits(regular)) continue;
            var bold = boldPath is null ? null : Open(boldPath, 0, tried, out _);
            return new FontFace(regular, bold is not null && Fits(bold) ? bold : null, scripts, "font folder");
        }
        return null;
    }

    private static FontFile? Open(string path, int index, Dictionary<(string, int), FontFile?> tried, out string? problem)
    {
        problem = null;
        if (tried.TryGetValue((path, index), out var known)) return known;
        var font = FontFile.Open(path, index, out problem);
        tried[(path, index)] = font;
        return font;
    }

    /// <summary>The files fontconfig ranks best for a pattern, with the face's index in its file and its weight.</summary>
    private static List<(string Path, int Index, int Weight)> FontConfig(string pattern)
    {
        var found = new List<(string, int, int)>();
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--sort");
            start.ArgumentList.Add("--format=%{file}\\t%{index}\\t%{weight}\\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return found;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                var parts = line.Split('\t');
                if (parts.Length < 3 || parts[0].Length == 0) continue;
                _ = int.TryParse(parts[1], out var index);
                // A variable font reports a range of weights: "[100 210]".
                _ = int.TryParse(parts[2].Trim('[', ']').Split(' ')[0], out var weight);
                found.Add((parts[0], index, weight));
            }
            if (!process.WaitForExit(3000)) process.Kill();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: the font folders are searched instead.
        }
        return found;
    }

    private static IEnumerable<(string Regular, string? Bold)> LatinFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return (Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "segoeuib.ttf"));
            yield return (Path.Combine(fonts, "arial.ttf"), Path.Combine(fonts, "arialbd.ttf"));
            yield return (Path.Combine(fonts, "tahoma.ttf"), Path.Combine(fonts, "tahomabd.ttf"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf");
            yield return ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf");
            yield return ("/System/Library/Fonts/Supplemental/Verdana.ttf", "/System/Library/Fonts/Supplemental/Verdana Bold.ttf");
        }
        yield return ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        yield return ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf");
        yield return ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf");
        yield return ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf");
        yield return ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf");
    }

    private static IEnumerable<(string Regular, string? Bold)> CjkFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return (Path.Combine(fonts, "msyh.ttc"), Path.Combine(fonts, "msyhbd.ttc"));
            yield return (Path.Combine(fonts, "YuGothM.ttc"), Path.Combine(fonts, "YuGothB.ttc"));
            yield return (Path.Combine(fonts, "meiryo.ttc"), Path.Combine(fonts, "meiryob.ttc"));
            yield return (Path.Combine(fonts, "msgothic.ttc"), null);
            yield return (Path.Combine(fonts, "simsun.ttc"), null);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return ("/System/Library/Fonts/PingFang.ttc", null);
            yield return ("/System/Library/Fonts/Hiragino Sans GB.ttc", null);
            yield return ("/System/Library/Fonts/STHeiti Light.ttc", "/System/Library/Fonts/STHeiti Medium.ttc");
            yield return ("/Library/Fonts/Arial Unicode.ttf", null);
        }
        yield return ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", null);
        yield return ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc");
        yield return ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc");
        yield return ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", null);
        yield return ("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", null);
    }
}
