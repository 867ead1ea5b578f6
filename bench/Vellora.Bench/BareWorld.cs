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
/// solver and pair rule. The game steers the ball with forces and sweeps platforms and enemies with
/// kinematic moves; a bare world left alone would float off and meet nothing. So the scene is run for the
/// recorded steps while the engine's pre-step velocities of every moving body are taken down, and the bare
/// world is fed the same velocities before each of its steps: the same motion, the same contacts, no host.
/// After the last recorded step it starts again from the first.
/// </summary>
public sealed class BareWorld
{
    private readonly List<(RigidBody bare, RigidBody source)> pairs = new();
    private readonly List<(JVector p, JQuaternion q)> start = new();
    private readonly List<(JVector v, JVector w)[]> motion = new();
    private readonly List<(int body, JVector p, JQuaternion q)[]> jumps = new();
    private readonly List<JVector> end = new();
    private int next;

    /// <summary>No body goes this far in one step by itself; a move this long was a jump.</summary>
    private const float JumpDistance = 0.5f;

    /// <param name="runSteps">runs the scene for this many physics steps</param>
    public BareWorld(Scene scene, Action<int> runSteps, int steps)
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
            copyOf[b] = c;
            pairs.Add((c, b));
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
        Bodies = pairs.Count;
        Shapes = filter.Original.Count;

        // the engine raises this after the host has handed over the step's moves and forces
        var last = new JVector[pairs.Count];
        var jumped = new List<(int, JVector, JQuaternion)>();
        void Record(TimeStep step)
        {
            if (start.Count == 0)
                for (int i = 0; i < pairs.Count; i++)
                {
                    start.Add((pairs[i].source.Position, pairs[i].source.Orientation));
                    last[i] = start[i].p;
                }
            var v = new (JVector, JVector)[pairs.Count];
            jumped.Clear();
            for (int i = 0; i < pairs.Count; i++)
            {
                // a body the scene dropped meanwhile (a collider switched off) stands still from then on
                var b = pairs[i].source;
                if (!b.IsValid) continue;
                v[i] = (b.Velocity, b.AngularVelocity);
                // the game also puts bodies somewhere outright: walls recycled up the shaft, pickups back above the view
                if ((b.Position - last[i]).LengthSquared() > JumpDistance * JumpDistance) jumped.Add((i, b.Position, b.Orientation));
                last[i] = b.Position;
            }
            motion.Add(v);
            jumps.Add(jumped.ToArray());
        }
        source.PreStep += Record;
        try { runSteps(steps); }
        finally { source.PreStep -= Record; }
        for (int i = 0; i < pairs.Count; i++) end.Add(pairs[i].source.IsValid ? pairs[i].source.Position : start[i].p);
        if (motion.Count != steps) throw new InvalidOperationException($"expected {steps} recorded steps, got {motion.Count}");
        Reset();
    }

    public World World { get; }
    public int Bodies { get; }
    public int Shapes { get; }
    public int Springs { get; }

    /// <summary>After a whole replay: how far the farthest bare body ended from where the scene's did, and how many contacts it has.</summary>
    public (float drift, int contacts) Fidelity()
    {
        Reset();
        Step(motion.Count, 0.02f);
        float worst = 0;
        int contacts = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            worst = MathF.Max(worst, (pairs[i].bare.Position - end[i]).Length());
            contacts += pairs[i].bare.Contacts.Count;
        }
        Reset();
        return (worst, contacts);
    }

    public void Reset()
    {
        next = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var body = pairs[i].bare;
            body.Position = start[i].p;
            body.Orientation = start[i].q;
        }
    }

    /// <summary>The next recorded steps, each fed the velocities the game gave its bodies for it; after the last, the first again.</summary>
    public void Step(int steps, float dt)
    {
        for (int s = 0; s < steps; s++)
        {
            if (next == motion.Count) Reset();
            foreach (var (i, p, q) in jumps[next])
            {
                pairs[i].bare.Position = p;
                pairs[i].bare.Orientation = q;
            }
            var v = motion[next++];
            for (int i = 0; i < pairs.Count; i++)
            {
                var body = pairs[i].bare;
                if (body.MotionType == MotionType.Static) continue;
                body.Velocity = v[i].v;
                body.AngularVelocity = v[i].w;
            }
            World.Step(dt, multiThread: false);
        }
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
