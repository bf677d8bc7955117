using System.Numerics;

namespace Sinkball.Engine.Paths;

/// <summary>
/// A path follower passed a control point: its index on the path, its position in the spline's
/// own frame, and whether it is the path's last point (the end of the path).
/// </summary>
public delegate void ControlPointReachedHandler(PathFollower follower, int index, Vector3 localPosition, bool isLast);
