using System.Numerics;
using Vellora.Host;
using Vellora.Host.Media;

namespace Vellora.Desktop;

/// <summary>What an animator and a transform's scale do to how a thing is drawn.</summary>
internal static class Posing
{
    public static (float scale, float rotation, float alpha, float offsetY)? Of(Component c)
    {
        var anim = c.SceneObject.GetComponent<Animator>();
        return anim is { Current: not null } a && a.IsActiveAndEnabled ? a.Pose : null;
    }

    public static float WorldScale(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new Vector3(m.M11, m.M12, m.M13).Length();
    }
}
