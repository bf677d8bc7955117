/*
 * Checks that rebuilding a tube or ribbon mesh in place gives the same arrays as building a new
 * one from the same points.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Tests.Rendering;

public sealed class TubeMeshTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mesh_built_again_in_place_from_other_points_is_the_mesh_built_new_from_them(bool ribbon)
    {
        // Five points shrink to three, so vertices or indices left over from the longer path would
        // make the arrays differ.
        var before = new[] { Vector3.Zero, new Vector3(0, 0, 3), new Vector3(2, 0, 3), new Vector3(2, 0, 6), new Vector3(5, 0, 6) };
        var after = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 2), new Vector3(3, 0, 2) };
        var reused = ribbon ? TubeMesh.BuildRibbon(before, 0.3f, Vector3.UnitY) : TubeMesh.BuildTube(before, 0.1f, 8);
        if (ribbon)
        {
            reused.RebuildRibbon(after, 0.3f, Vector3.UnitY);
        }
        else
        {
            reused.RebuildTube(after, 0.1f, 8);
        }

        var fresh = ribbon ? TubeMesh.BuildRibbon(after, 0.3f, Vector3.UnitY) : TubeMesh.BuildTube(after, 0.1f, 8);
        Assert.Equal(fresh.Positions, reused.Positions);
        Assert.Equal(fresh.Normals, reused.Normals);
        Assert.Equal(fresh.TexCoords, reused.TexCoords);
        Assert.Equal(fresh.Indices, reused.Indices);
        // Two empty meshes would be equal as well, so this makes sure there was something to
        // compare.
        Assert.True(fresh.TriangleCount > 0);
    }
}
