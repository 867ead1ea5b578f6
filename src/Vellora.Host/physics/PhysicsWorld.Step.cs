using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

// One fixed step: hand the game's requests to the engine, step it, carry the result back to the transforms.
public sealed partial class PhysicsWorld
{
    private int failures;

    /// <summary>Raised once the step's results are back in the bodies, before any report. For benchmarks.</summary>
    internal Action? Stepped;

    // Bodies under one parent (a soft body's nodes) come one after another: its inverse is worked out once.
    private Transform? cachedParent;
    private Matrix4x4 cachedParentInverse;
    private Quaternion cachedParentInverseRotation;

    /// <summary>
    /// Bytes the engine itself allocated inside its steps so far. Its contact sets and pools grow the first
    /// time a body meets more than before; the allocation checks tell that apart from the game's own garbage.
    /// </summary>
    internal long EngineAllocatedBytes { get; private set; }

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0) || !float.IsFinite(dt)) return;
        try
        {
            StepInternal(dt);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // forgive at run time: the frame goes on, and the fault is in the log with its stack
            Failed("step", ex);
        }
    }

    internal void Failed(string what, Exception ex)
    {
        if (++failures <= 10) Log($"ERROR physics {what}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private void StepInternal(float dt)
    {
        EnsureSynced();
        if (world is null) return;
        DetectColliderEdits();
        ApplyGravityAndSolver();

        foreach (var b in bodies) BeforeStep(b, dt);
        ApplySprings(dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, multiThread: false);
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;

        cachedParent = null;
        bool reachLeft = false;
        foreach (var b in bodies) reachLeft |= AfterStep(b);
        cachedParent = null;
        // the triggers' reports ask next whether some body left its reach: answered while each body's data is at hand
        reachLeftThisStep = reachLeft ? ReachAnswer.Left : ReachAnswer.Stayed;
        Stepped?.Invoke();
    }

    private void WriteTransform(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalRaw(position, rotation, t.LocalScale);
            return;
        }
        if (parent != cachedParent)
        {
            cachedParent = parent;
            ExactMath.InvertAffine(parent.LocalToWorldMatrix, out cachedParentInverse);
            cachedParentInverseRotation = Quaternion.Inverse(parent.Rotation);
        }
        t.SetLocalRaw(ExactMath.Transform(position, cachedParentInverse), cachedParentInverseRotation * rotation, t.LocalScale);
    }

    private void ApplyGravityAndSolver()
    {
        var g = settings?.gravity ?? gravity;
        if (g != appliedGravity)
        {
            if (MathUtil.IsFinite(g))
            {
                world!.Gravity = Conv.J(g);
                appliedGravity = g;
                badGravityLogged = false;
                WakeAll();
            }
            else if (!badGravityLogged)
            {
                badGravityLogged = true;
                Log($"physics: {settings?.SceneObject.Path ?? "physics world"}: gravity must be finite, got {g}; keeping {appliedGravity}");
            }
        }
        int substeps = Math.Clamp(settings?.substeps ?? 1, 1, 16);
        int iterations = Math.Clamp(settings?.solverIterations ?? 8, 1, 64);
        if (world!.SubstepCount != substeps) world.SubstepCount = substeps;
        if (world.SolverIterations.solver != iterations) world.SolverIterations = (iterations, Math.Max(1, iterations / 2));
    }

    private void WakeAll()
    {
        foreach (var b in bodies) b.Body.SetActivationState(true);
    }

    /// <summary>Copies the component's fields that the engine holds when they differ from what it has.</summary>
    private void ApplyBodySettings(BodyEntry b, float dt)
    {
        b.SettingsDirty = false;
        var rb = b.Component;
        var body = b.Body;
        if (rb.isKinematic != b.AppliedKinematic)
        {
            b.AppliedKinematic = rb.isKinematic;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // a body made kinematic freezes where it is; made dynamic again it starts from rest
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.pendingForce = default;
            b.Moving = false;
            b.MassDirty = true;
        }
        if (rb.mass != b.AppliedMass && !(float.IsNaN(rb.mass) && float.IsNaN(b.AppliedMass))) b.MassDirty = true;
        if (b.MassDirty && !b.AppliedKinematic) UpdateMass(b);
        if (rb.useGravity != b.AppliedGravity)
        {
            b.AppliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
            body.SetActivationState(true);
        }
        if (rb.freezeRotation != b.AppliedFreeze)
        {
            b.AppliedFreeze = rb.freezeRotation;
            body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (rb.freezeRotation) body.AngularVelocity = JVector.Zero;
        }
        if (dt > 0 && (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag || dt != b.AppliedDt))
        {
            // drag is per second; the engine damps per step
            float lin = DampingPerStep(rb.drag, dt);
            float ang = DampingPerStep(rb.angularDrag, dt);
            if (float.IsNaN(lin) || float.IsNaN(ang))
            {
                Log($"physics: {b.Path}: drag must be finite and not negative, got {rb.drag} / {rb.angularDrag}; using 0");
                lin = float.IsNaN(lin) ? 0 : lin;
                ang = float.IsNaN(ang) ? 0 : ang;
            }
            body.Damping = (lin, ang);
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            b.AppliedDt = dt;
        }
    }

    private static float DampingPerStep(float dragPerSecond, float dt)
    {
        if (!float.IsFinite(dragPerSecond) || dragPerSecond < 0) return float.NaN;
        return 1f - 1f / (1f + dragPerSecond * dt);
    }

    private void BeforeStep(BodyEntry b, float dt)
    {
        // the settings are looked at when one was written, the shapes changed the mass, or the step changed
        if (b.SettingsDirty || b.MassDirty || dt != b.AppliedDt) ApplyBodySettings(b, dt);
        var rb = b.Component;
        var body = b.Body;
        b.Moving = false;
        if (rb.pendingMove is { } target)
        {
            rb.pendingMove = null;
            if (b.AppliedKinematic)
            {
                // the velocity that lands on the target in one step, so dynamic bodies in the way are pushed
                var from = Conv.V(body.Position);
                body.Velocity = Conv.J((target - from) / dt);
                b.Moving = true;
                b.MoveTarget = target;
                body.SetActivationState(true);
            }
            else
            {
                body.Position = Conv.J(target);
                body.SetActivationState(true);
            }
        }
        if (rb.pendingForce != Vector3.Zero)
        {
            var f = rb.pendingForce;
            rb.pendingForce = default;
            if (!b.AppliedKinematic)
            {
                // the engine's own force lands a step late; the velocity change is written here so it acts now
                float invMass = 1f / MassOf(b);
                body.Velocity += Conv.J(f * (invMass * dt));
                body.SetActivationState(true);
            }
        }
    }

    private static float MassOf(BodyEntry b)
    {
        float m = b.Component.mass;
        return float.IsFinite(m) && m > 0 ? m : 1f;
    }

    // one test for all thirteen numbers: anything times zero is zero, but infinity or NaN times zero is NaN;
    // inlined into the loop over every body after every step
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AllFinite(in RigidBodyData d)
    {
        var p = d.Position;
        var v = d.Velocity;
        var w = d.AngularVelocity;
        var q = d.Orientation;
        float z = (p.X * 0f + p.Y * 0f + p.Z * 0f) + (v.X * 0f + v.Y * 0f + v.Z * 0f) + (w.X * 0f + w.Y * 0f + w.Z * 0f) + (q.X * 0f + q.Y * 0f + q.Z * 0f + q.W * 0f);
        return z == 0f;
    }

    /// <summary>Carries the step's result back to the body's transform; true when the body left its triggers' reach.</summary>
    private bool AfterStep(BodyEntry b)
    {
        var body = b.Body;
        ref var data = ref body.Data;
        if (b.Moving)
        {
            // land exactly on the target and stop until the next move
            data.Position = Conv.J(b.MoveTarget);
            data.Velocity = JVector.Zero;
            b.Moving = false;
        }
        if (!AllFinite(in data))
        {
            if (!b.NonFiniteLogged)
            {
                b.NonFiniteLogged = true;
                Log($"physics: {b.Path}: the body's state went non-finite; it was put back where it last was finite");
            }
            body.Position = b.LastFinitePosition;
            body.Orientation = b.LastFiniteOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.LastFinitePosition = data.Position;
            b.LastFiniteOrientation = data.Orientation;
        }
        WriteTransform(b.Transform, Conv.V(data.Position), Conv.Q(data.Orientation));
        StepDrawnPose(b, Conv.V(data.Position), Conv.Q(data.Orientation));
        return neighboursKnown && LeftReach(b, in data);
    }
}
