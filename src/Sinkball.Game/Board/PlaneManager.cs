/*
 * Sets the border planes half a cell outside the outermost cell centres, taking the given position
 * as the centre of cell (0, 0); a plane left unassigned is skipped.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Core;

namespace Sinkball.Game.Board;

/// <summary>Moves the four border planes to the edges of the board.</summary>
public sealed class PlaneManager : MonoSingleton<PlaneManager>
{
    public Transform? leftPlane;
    public Transform? rightPlane;
    public Transform? upPlane;
    public Transform? downPlane;

    public void UpdatePosition(Vector3 levelModelPosition, int levelModelWidth, int levelModelHeight)
    {
        var p = levelModelPosition;
        if (leftPlane != null)
        {
            leftPlane.Position = p - new Vector3(0.5f, 0, 0);
        }

        if (rightPlane != null)
        {
            // Centres run from 0 to width - 1, so a board 6 wide ends at x = 5.5.
            rightPlane.Position = p + new Vector3(levelModelWidth - 0.5f, 0, 0);
        }

        if (upPlane != null)
        {
            upPlane.Position = p + new Vector3(0, 0, levelModelHeight - 0.5f);
        }

        if (downPlane != null)
        {
            downPlane.Position = p - new Vector3(0, 0, 0.5f);
        }
    }
}
