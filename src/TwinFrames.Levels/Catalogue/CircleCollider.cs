namespace TwinFrames.Levels.Catalogue;

/// <summary>A circle centred on the marker's origin (circle markers carry no offset: their outline is drawn around the origin).</summary>
public sealed record CircleCollider(float Radius) : MarkerCollider;
