using System.Numerics;
using Vellora.Host;
using Vellora.Host.Input;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;

namespace Molvex;

/// <summary>
/// Grab a node of a soft body with the primary mouse button and pull it with the mouse, to watch the springs
/// react. Sits on a marker object that shows the point under the mouse.
/// </summary>
public class RaycastDragger : Component
{
    /// <summary>The layers the pointer ray may hit (bits, layer n is 1 &lt;&lt; n).</summary>
    public int m_layer;
    public RaycastHit m_hit;
    public bool m_drag;

    private Renderer? marker;

    public override void OnStart() => marker = GetComponent<Renderer>();

    public override void OnFrameTick()
    {
        var cam = Scene.MainCamera;
        if (cam is null) return;
        var input = Host.Input;
        var ray = cam.ScreenPointToRay(input.MousePosition, new Vector2(input.ScreenWidth, input.ScreenHeight));

        if (m_drag)
        {
            // the mouse axes move the body in the camera's own plane, whichever way the camera faces
            var v = new Vector3(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), 0);
            if (m_hit.RigidBody is { } held)
                held.Position += cam.Transform.TransformDirection(v);
        }
        else if (Scene.Physics.Raycast(ray, float.MaxValue, m_layer, out m_hit))
        {
            if (marker != null) marker.Enabled = true;
            Transform.Position = m_hit.Point;
            // a collider with no body has nothing to pull
            if (input.MouseWentDown(MouseButton.Left) && m_hit.RigidBody is { } body)
            {
                m_drag = true;
                body.isKinematic = true;
            }
        }
        else if (marker != null)
        {
            marker.Enabled = false;
        }

        if (input.MouseWentUp(MouseButton.Left) && m_drag)
        {
            m_drag = false;
            if (m_hit.RigidBody is { } released) released.isKinematic = false;
        }
    }
}
