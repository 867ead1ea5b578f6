using Jitter2.Collision;
using Vellora.Host.Rendering;

namespace Vellora.Host.Physics;

// Ray casts against the colliders of a layer mask.
public sealed partial class PhysicsWorld
{
    private int rayMask;
    private bool rayHitsTriggers;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;

    /// <summary>
    /// The nearest collider on the mask's layers along the ray, within maxDistance (float.MaxValue for no
    /// limit). A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray, maxDistance, layerMask, hitTriggers: true, out hit);

    public bool Raycast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!MathUtil.IsFinite(ray.Origin) || !MathUtil.IsFinite(ray.Direction))
            throw new ArgumentException($"a ray must be finite, got {ray}");
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        float len = ray.Direction.Length();
        if (len < 1e-12f) return false;
        EnsureSynced();
        if (world is null) return false;

        var dir = ray.Direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        if (!world.DynamicTree.RayCast(Conv.J(ray.Origin), Conv.J(dir), maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IOwnedShape owned) return false;
        var n = Conv.V(normal);
        float nl = n.Length();
        hit.Point = ray.Origin + dir * lambda;
        hit.Normal = nl > 1e-12f ? n / nl : -dir;
        hit.Distance = lambda;
        hit.Collider = owned.Owner.Component;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned) return false;
        var c = owned.Owner;
        if (!rayHitsTriggers && c.BuiltTrigger) return false;
        return (rayMask & (1 << c.Layer)) != 0;
    }

    // a shape that holds the ray's origin reports distance 0; such a hit is skipped so the ray sees past it
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
