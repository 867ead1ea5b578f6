/*
 * Pins down that recalculated normals and bounds belong to the vertices present at the request,
 * even if these are replaced before the result is read.
 */
using Vellora.Host.Rendering;

namespace Vellora.Host.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Normals_and_bounds_asked_for_are_those_of_the_vertices_when_asked_even_after_they_move()
    {
        var mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        int version = mesh.Version;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        Assert.True(mesh.Version > version, "asking for normals tells the front end to upload them again");

        // turned over and doubled before anything read them; then bounds asked of that, and moved again
        mesh.SetVertices([Vector3.Zero, 2 * Vector3.UnitY, 2 * Vector3.UnitX]);
        // Only bounds are asked for here, so the normals still owed are those of the first
        // triangle, facing +Z, while the bounds become those of the doubled one.
        mesh.RecalculateBounds();
        mesh.SetVertices([Vector3.Zero, 3 * Vector3.UnitY, 3 * Vector3.UnitX]);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Vector3(2, 2, 0), mesh.Bounds.Max);

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        // The swapped corners reverse the winding: Y cross X points to -Z.
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(3, 3, 0), mesh.Bounds.Max);
    }
}
