namespace TwinFrames.Levels.Catalogue;

/// <summary>A marker's hit area in the marker's own coordinates: <see cref="CircleCollider"/> or <see cref="BoxCollider"/>.</summary>
public abstract record MarkerCollider;
