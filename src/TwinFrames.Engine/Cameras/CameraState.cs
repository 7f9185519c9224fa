using System.Numerics;

namespace TwinFrames.Engine.Cameras;

/// <summary>Where a virtual camera is (<see cref="RawPosition"/>) and where its confiner lets the view be (<see cref="CorrectedPosition"/>).</summary>
public readonly record struct CameraState(Vector3 RawPosition, Vector3 CorrectedPosition);
