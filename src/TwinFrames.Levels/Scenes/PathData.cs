/*
 * Accumulates SVG path commands in one text buffer and hands the result over as a string or a
 * PathNode. Each drawing method passes its letter and coordinates to Command, which appends them
 * and returns the same instance, so calls chain in drawing order.
 */
using System.Globalization;
using System.Text;

namespace TwinFrames.Levels.Scenes;

/// <summary>Writes SVG path data for a <see cref="PathNode"/> with culture-independent numbers (two decimals).</summary>
public sealed class PathData
{
    private readonly StringBuilder _text = new();

    /// <summary>
    /// Separates by single spaces, with none at the start: MoveTo(1.5, 2) then Close() gives "M 1.5
    /// 2 Z".
    /// </summary>
    private PathData Command(char letter, params ReadOnlySpan<float> values)
    {
        if (_text.Length > 0)
            _text.Append(' ');
        _text.Append(letter);
        foreach (var v in values)
            _text.Append(' ').Append(Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture));
        return this;
    }

    public PathData MoveTo(float x, float y) => Command('M', x, y);

    public PathData LineTo(float x, float y) => Command('L', x, y);

    public PathData QuadTo(float cx, float cy, float x, float y) => Command('Q', cx, cy, x, y);

    public PathData CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) => Command('C', c1x, c1y, c2x, c2y, x, y);

    /// <summary>An elliptical arc to (x, y), as SVG's A command.</summary>
    public PathData ArcTo(float rx, float ry, float rotation, bool largeArc, bool sweep, float x, float y) =>
        Command('A', rx, ry, rotation, largeArc ? 1 : 0, sweep ? 1 : 0, x, y);

    public PathData Close() => Command('Z');

    public override string ToString() => _text.ToString();

    /// <summary>
    /// The node takes a string snapshot, so commands added later do not reach it.
    /// </summary>
    public PathNode ToNode() => new(ToString());
}
