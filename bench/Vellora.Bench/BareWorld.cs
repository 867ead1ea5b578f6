using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Vellora.Host;

namespace Vellora.Bench;

/// <summary>
/// The same bodies as a running scene, in a Jitter2 world of their own with no host around it: every body
/// with the same shapes, mass, inertia, damping and state, every spring with its settings, the same gravity,
/// solver and pair rule. <see cref="Reset"/> puts it back where it was read, so every measured second starts
/// from the same mid-run moment.
/// </summary>
public sealed class BareWorld
{
    private readonly List<(RigidBody body, JVector p, JQuaternion q, JVector v, JVector w)> start = new();

    public BareWorld(Scene scene)
    {
        var source = scene.Physics.Engine ?? throw new InvalidOperationException("the scene has no physics world");
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = source.AllowDeactivation,
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
        };
        var filter = new SameRule(source.BroadPhaseFilter);
        World.BroadPhaseFilter = filter;

        var copyOf = new Dictionary<RigidBody, RigidBody>();
        foreach (var b in source.RigidBodies.Elements)
        {
            if (b == source.NullBody) continue;
            var c = World.CreateRigidBody();
            foreach (var s in b.Shapes)
            {
                var copy = Copy(s);
                filter.Original[copy] = s;
                c.AddShape(copy, MassInertiaUpdateMode.Preserve);
            }
            c.Position = b.Position;
            c.Orientation = b.Orientation;
            c.MotionType = b.MotionType;
            if (b.MotionType == MotionType.Dynamic) c.SetMassInertia(b.InverseInertia, b.Mass, setAsInverse: true);
            c.Damping = b.Damping;
            c.Friction = b.Friction;
            c.Restitution = b.Restitution;
            c.AffectedByGravity = b.AffectedByGravity;
            c.AllowedMotion = b.AllowedMotion;
            if (b.MotionType != MotionType.Static)
            {
                c.Velocity = b.Velocity;
                c.AngularVelocity = b.AngularVelocity;
            }
            copyOf[b] = c;
            start.Add((c, b.Position, b.Orientation, c.Velocity, c.AngularVelocity));
        }

        var springs = new HashSet<SpringConstraint>();
        foreach (var b in source.RigidBodies.Elements)
            foreach (var k in b.Constraints)
                if (k is SpringConstraint s) springs.Add(s);
        foreach (var s in springs)
        {
            var a = copyOf[s.Body1];
            var bb = s.Body2 == source.NullBody ? World.NullBody : copyOf[s.Body2];
            var c = World.CreateConstraint<SpringConstraint>(a, bb);
            c.Initialize(s.Anchor1, s.Anchor2);
            c.TargetDistance = s.TargetDistance;
            c.Softness = s.Softness;
            c.Bias = s.Bias;
            c.IsEnabled = s.IsEnabled;
            Springs++;
        }
        Bodies = start.Count;
        Shapes = filter.Original.Count;
    }

    public World World { get; }
    public int Bodies { get; }
    public int Shapes { get; }
    public int Springs { get; }

    public void Reset()
    {
        foreach (var (body, p, q, v, w) in start)
        {
            body.Position = p;
            body.Orientation = q;
            if (body.MotionType == MotionType.Static) continue;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
    }

    public void Step(int steps, float dt)
    {
        for (int i = 0; i < steps; i++) World.Step(dt, multiThread: false);
    }

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        SphereShape x => new SphereShape(x.Radius),
        BoxShape x => new BoxShape(x.Size),
        CapsuleShape x => new CapsuleShape(x.Radius, x.Length),
        TransformedShape x => new TransformedShape(Copy(x.OriginalShape), x.Translation, x.Transformation),
        TriangleShape x => new TriangleShape(x.Mesh, x.Index),
        _ => throw new NotSupportedException($"no copy for a {s.GetType().Name}"),
    };

    /// <summary>Which pairs may touch, decided as the scene's world decides it: triggers, layers, tied bodies.</summary>
    private sealed class SameRule(IBroadPhaseFilter? rule) : IBroadPhaseFilter
    {
        public readonly Dictionary<IDynamicTreeProxy, IDynamicTreeProxy> Original = new();

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            rule is null || rule.Filter(Original[a], Original[b]);
    }
}
