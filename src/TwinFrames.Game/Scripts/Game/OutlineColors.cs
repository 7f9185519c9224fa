using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Game;

/// <summary>
/// The one place the colours and stroke of the markers' outlines come from: a found difference, a hinted one,
/// and the dark edge that makes either read on light and dark pictures. A setting may replace them; markers
/// read them each time they change look.
/// </summary>
public sealed class OutlineColors
{
    private static readonly WorldLocal<OutlineColors> Shared = new(() => new OutlineColors());

    /// <summary>The colours in use by this run.</summary>
    public static OutlineColors Current
    {
        get => Shared.Value;
        set => Shared.Value = value;
    }

    /// <summary>The colours of a world that may not be running yet.</summary>
    public static OutlineColors Of(World world) => Shared.Get(world);

    /// <summary>A found difference; null keeps the colour the level catalogue gives its markers.</summary>
    public Color? Found { get; set; }

    /// <summary>A hinted difference: warm, and unlike any found one.</summary>
    public Color Hint { get; set; } = Color.Hex("#ffc23d");

    /// <summary>The band on both sides of every outline.</summary>
    public Color Edge { get; set; } = Color.Hex("#24110c");

    /// <summary>The bright stroke is never thinner than this (world units; a picture is 16 across).</summary>
    public float MinimumWidth { get; set; } = 0.17f;

    public float EdgeWidth { get; set; } = 0.045f;
}
