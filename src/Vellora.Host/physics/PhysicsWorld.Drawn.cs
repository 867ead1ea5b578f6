using System.Numerics;

namespace Vellora.Host.Physics;

// Drawing between fixed steps. A window shows frames at its own rate while bodies move in 0.02 s steps:
// drawn at their last step's pose, a body stands still in some frames and leaps in others. The front end
// draws each body between its last two steps' poses instead, by how far the clock is into the next step
// (Clock.StepFraction). The game's logic still reads the stepped poses; a jump starts both poses afresh.
public sealed partial class PhysicsWorld
{
    private static void StepDrawnPose(BodyEntry b, Vector3 position, Quaternion rotation)
    {
        b.DrawnFrom = b.DrawnTo;
        b.DrawnFromRotation = b.DrawnToRotation;
        b.DrawnTo = position;
        b.DrawnToRotation = rotation;
    }

    /// <summary>A teleport, a recycled object, a respawn: drawn where it now is, never swept across the gap.</summary>
    private static void JumpDrawnPose(BodyEntry b, Vector3 position, Quaternion rotation)
    {
        b.DrawnFrom = b.DrawnTo = position;
        b.DrawnFromRotation = b.DrawnToRotation = rotation;
    }

    /// <summary>
    /// The world matrix to draw a transform with, <paramref name="stepFraction"/> of a step after the last
    /// step: its own world matrix carried with the nearest body it rides on (itself or a parent) from that
    /// body's stepped pose to its drawn one. A transform on no body is drawn where it is.
    /// </summary>
    public Matrix4x4 DrawnMatrix(Transform t, float stepFraction)
    {
        var world = t.LocalToWorldMatrix;
        return TryDrawnCorrection(t, stepFraction, out var correction) ? world * correction : world;
    }

    /// <summary>Where a transform's origin is drawn; see <see cref="DrawnMatrix"/>.</summary>
    public Vector3 DrawnPosition(Transform t, float stepFraction)
    {
        var p = t.Position;
        return TryDrawnCorrection(t, stepFraction, out var correction) ? Vector3.Transform(p, correction) : p;
    }

    /// <summary>The skin of a mesh that follows bodies: a world point moved as the body it follows is drawn.</summary>
    public Vector3 DrawnPosition(RigidBody body, float stepFraction)
    {
        var p = body.Transform.Position;
        if (disposed || !bodyOf.TryGetValue(body, out var e)) return p;
        return Vector3.Transform(p, Correction(e, body.Transform, stepFraction));
    }

    private bool TryDrawnCorrection(Transform t, float stepFraction, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        if (disposed) return false;
        for (var x = t; x != null; x = x.Parent)
        {
            if (x.SceneObject.GetComponent<RigidBody>() is not { } rb || !bodyOf.TryGetValue(rb, out var e)) continue;
            if (e.DrawnFrom == e.DrawnTo && e.DrawnFromRotation == e.DrawnToRotation) return false;
            correction = Correction(e, x, stepFraction);
            return true;
        }
        return false;
    }

    /// <summary>From the body's transform as it stands to its pose between the last two steps.</summary>
    private static Matrix4x4 Correction(BodyEntry e, Transform bodyTransform, float f)
    {
        f = Math.Clamp(f, 0, 1);
        var at = Vector3.Lerp(e.DrawnFrom, e.DrawnTo, f);
        var turn = Quaternion.Slerp(e.DrawnFromRotation, e.DrawnToRotation, f);
        var now = bodyTransform.Position;
        var rotation = bodyTransform.Rotation;
        return Matrix4x4.CreateTranslation(-now) * Matrix4x4.CreateFromQuaternion(Quaternion.Concatenate(Quaternion.Inverse(rotation), turn)) * Matrix4x4.CreateTranslation(at);
    }
}
