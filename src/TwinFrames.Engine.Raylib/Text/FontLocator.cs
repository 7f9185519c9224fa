using System.Diagnostics;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// Finds a TrueType font on this machine that covers the game's languages (Latin with accents and
/// Cyrillic). The TWINFRAMES_FONT setting (a .ttf or .otf file; TWINFRAMES_FONT_BOLD for its bold face)
/// comes first; then fontconfig on Linux, or the usual font folders on Windows and macOS.
/// </summary>
internal static class FontLocator
{
    public const string FontSetting = "TWINFRAMES_FONT";
    public const string BoldFontSetting = "TWINFRAMES_FONT_BOLD";

    public static FontFaces Locate()
    {
        var fromSetting = FromSetting();
        if (fromSetting is not null) return fromSetting;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var regular = FontConfig("sans-serif:lang=ru");
            if (regular is not null)
            {
                var bold = FontConfig("sans-serif:lang=ru:weight=bold");
                return new FontFaces(regular, bold == regular ? null : bold, "fontconfig");
            }
        }
        return FromFolders(KnownFaces());
    }

    /// <summary>Whether raylib can read the file: TrueType collections (.ttc) load as nothing.</summary>
    public static bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path)
        && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static FontFaces? FromSetting()
    {
        var regular = Environment.GetEnvironmentVariable(FontSetting);
        if (string.IsNullOrWhiteSpace(regular)) return null;
        if (!IsUsable(regular))
        {
            Log.Warning($"{FontSetting} names {regular}, which is not a readable .ttf or .otf file; looking for a font on the machine instead");
            return null;
        }
        var bold = Environment.GetEnvironmentVariable(BoldFontSetting);
        return new FontFaces(regular, IsUsable(bold) ? bold : null, FontSetting);
    }

    /// <summary>The files fontconfig ranks best for a pattern, taking the first that raylib can read.</summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--sort");
            start.ArgumentList.Add("--format=%{file}\\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            string? found = null;
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (found is null && IsUsable(line)) found = line;
            }
            if (!process.WaitForExit(3000)) process.Kill();
            return found;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static FontFaces FromFolders(IEnumerable<(string Regular, string Bold)> candidates)
    {
        foreach (var (regular, bold) in candidates)
        {
            if (IsUsable(regular)) return new FontFaces(regular, IsUsable(bold) ? bold : null, "font folder");
        }
        return FontFaces.None;
    }

    private static IEnumerable<(string Regular, string Bold)> KnownFaces()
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
}
