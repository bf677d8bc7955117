namespace Sinkball.Engine.Rendering;

public enum TubeStyle
{
    /// <summary>A round tube with closed ends.</summary>
    Round,

    /// <summary>A flat ribbon facing the object's up, for tracks drawn just above the floor.</summary>
    Flat,
}
