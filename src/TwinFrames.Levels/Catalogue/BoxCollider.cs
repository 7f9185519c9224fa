using System.Numerics;

namespace TwinFrames.Levels.Catalogue;

/// <summary>A rectangle of <see cref="Size"/> centred at <see cref="Offset"/> from the marker's origin.</summary>
public sealed record BoxCollider(Vector2 Size, Vector2 Offset) : MarkerCollider;
