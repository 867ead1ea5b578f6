namespace Vellora.Host.Rendering;

/// <summary>
/// A component that builds its object's mesh from bodies (a soft skin on its nodes): the mesh to draw when
/// those bodies are drawn <c>stepFraction</c> of a step past their last step. The object's own mesh, which
/// colliders and the game read, stays on the stepped poses.
/// </summary>
public interface IDrawnMesh
{
    Mesh DrawnMesh(float stepFraction);
}
