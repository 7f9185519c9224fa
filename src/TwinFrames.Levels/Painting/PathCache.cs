using System.Runtime.CompilerServices;
using SkiaSharp;

namespace TwinFrames.Levels.Painting;

/// <summary>Parsed SVG path data, kept per data string so that repainting a level does not parse again.</summary>
internal static class PathCache
{
    private static readonly ConditionalWeakTable<string, SKPath?> Paths = new();

    /// <summary>The parsed path, or null when the data is not valid SVG path data.</summary>
    public static SKPath? Get(string data) => Paths.GetValue(data, static d => SKPath.ParseSvgPathData(d));
}
