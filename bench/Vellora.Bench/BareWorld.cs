using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Vellora.Host;
using Vellora.Host.Physics;
using RigidBody = Jitter2.Dynamics.RigidBody;

namespace Vellora.Bench;

/// <summary>
/// The same bodies as a running scene, in a Jitter2 world of their own with no host around it: every body
/// with the same shapes, mass, inertia, damping and state, every spring with its settings, the same gravity,
/// solver and pair rule. While the scene runs, each step's pre-step pose and velocity of every body is taped;
/// the bare world is fed them before each of its own steps, so both meet the same contacts and its bodies
/// never wander off. Poses are written straight into the engine's body data, as the engine itself leaves
/// them after a step; a body the game put somewhere outright between steps (a jump, a recycled wall, a
/// static collider moved by its transform) is moved through the engine's setters, as the game moves it.
/// Bodies that leave the scene's world leave the bare one; bodies that join get a copy of their own.
/// Only the engine's work is timed: the setters the jumps take and the step; the feeding is not.
/// </summary>
public sealed class BareWorld : IDisposable
{
    private struct Row
    {
        public JVector P, V, W, End;
        public JQuaternion Q;
        public MotionType Motion;
        public bool Present, Moved, Active;
    }

    private readonly World source;
    private int shapes;
    private readonly List<RigidBody> sources = new();
    private readonly List<RigidBody> copies = new();
    private readonly Dictionary<RigidBody, int> indexOf = new();
    // the source world lists its bodies in an order that changes only when one falls asleep or wakes
    private RigidBody?[] lastAt = new RigidBody?[256];
    private int[] lastIndex = new int[256];
    private JVector[] endP = new JVector[256];
    private JQuaternion[] endQ = new JQuaternion[256];
    private bool[] hadEnd = new bool[256];
    private bool[] present = new bool[256];

    private readonly List<Row[]> tape = new();
    private int taped;
    private int cursor;
    private bool wrapped;
    private readonly List<int> moves = new();
    private readonly List<int> leaves = new();
    private readonly List<int> wakes = new();
    private readonly World.WorldStep onPreStep;
    private readonly Action onStepped;
    private readonly Vellora.Host.Physics.PhysicsWorld host;
    private bool recording;

    public BareWorld(Scene scene)
    {
        host = scene.Physics;
        source = host.Engine ?? throw new InvalidOperationException("the scene has no physics world");
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = source.AllowDeactivation,
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
        };
        // the scene's own pair rule, asked by the engine for every pair of boxes that meet in every step: the copies
        // carry their originals' colliders, so it decides as it does for the scene and costs what it costs there
        World.BroadPhaseFilter = source.BroadPhaseFilter;
        World.NarrowPhaseFilter = source.NarrowPhaseFilter;

        // the deterministic solver orders its work by creation, so the copies are made in the order of their originals
        var existing = new List<RigidBody>();
        for (int k = 0; k < source.RigidBodies.Count; k++)
            if (source.RigidBodies[k] != source.NullBody) existing.Add(source.RigidBodies[k]);
        existing.Sort((x, y) => x.RigidBodyId.CompareTo(y.RigidBodyId));
        foreach (var b in existing)
        {
            int i = Add(b);
            var c = copies[i];
            c.Position = b.Position;
            c.Orientation = b.Orientation;
            if (c.MotionType != MotionType.Static)
            {
                c.Velocity = b.Velocity;
                c.AngularVelocity = b.AngularVelocity;
            }
            present[i] = true;
        }

        var springs = new HashSet<SpringConstraint>();
        foreach (var b in sources)
            foreach (var k in b.Constraints)
                if (k is SpringConstraint s) springs.Add(s);
        var ordered = springs.ToList();
        ordered.Sort((x, y) => Id(x).CompareTo(Id(y)));
        foreach (var s in ordered)
        {
            var a = copies[indexOf[s.Body1]];
            var bb = s.Body2 == source.NullBody ? World.NullBody : copies[indexOf[s.Body2]];
            var c = World.CreateConstraint<SpringConstraint>(a, bb);
            c.Initialize(s.Anchor1, s.Anchor2);
            c.TargetDistance = s.TargetDistance;
            c.Softness = s.Softness;
            c.Bias = s.Bias;
            c.IsEnabled = s.IsEnabled;
            Springs++;
        }

        onPreStep = Record;
        onStepped = RecordEnd;
        source.PreStep += onPreStep;
        host.Stepped += onStepped;
        recording = true;
    }

    /// <summary>Tapes the scene for this many physics steps, then stops taping; <see cref="Step"/> replays them over and over.</summary>
    public BareWorld(Scene scene, Action<int> runSteps, int steps) : this(scene)
    {
        runSteps(steps);
        StopRecording();
        if (taped != steps) throw new InvalidOperationException($"expected {steps} taped steps, got {taped}");
    }

    public World World { get; }
    public int Bodies => copies.Count;
    public int Shapes => shapes;
    public int Springs { get; }

    /// <summary>Time spent taping inside the scene's steps, to be taken off the game's time.</summary>
    public long RecorderTicks { get; private set; }
    /// <summary>Time the bare world spent in the engine: the step and the setters of the jumps.</summary>
    public long EngineTicks { get; private set; }

    public long GameSteps { get; private set; }
    public long GameContacts { get; private set; }
    public long BareSteps { get; private set; }
    public long BareContacts { get; private set; }
    /// <summary>How far a bare body ended a step from where the scene's ended the same step: the worst, and the sum for a mean.</summary>
    public float WorstDrift { get; private set; }
    public double DriftSum { get; private set; }
    public long DriftSamples { get; private set; }

    public int TapedSteps => taped;

    public void StopRecording()
    {
        if (!recording) return;
        recording = false;
        source.PreStep -= onPreStep;
        host.Stepped -= onStepped;
    }

    public void Dispose() => StopRecording();

    /// <summary>Forgets what was taped: the next steps of the scene are taped afresh (one game second at a time).</summary>
    public void ClearTape()
    {
        taped = 0;
        cursor = 0;
    }

    public void ResetCounts()
    {
        RecorderTicks = EngineTicks = 0;
        GameSteps = GameContacts = BareSteps = BareContacts = 0;
        WorstDrift = 0;
        DriftSum = 0;
        DriftSamples = 0;
    }

    private static ulong Id(SpringConstraint c) => c.IsSmallConstraint ? c.SmallHandle.Data.ConstraintId : c.Handle.Data.ConstraintId;

    private int Add(RigidBody b)
    {
        int i = copies.Count;
        var c = World.CreateRigidBody();
        foreach (var s in b.Shapes)
        {
            c.AddShape(Copy(s), MassInertiaUpdateMode.Preserve);
            shapes++;
        }
        c.MotionType = b.MotionType;
        // both as inverses: the engine keeps the inverse inertia, and takes the mass as an inverse alongside it
        if (b.MotionType == MotionType.Dynamic) c.SetMassInertia(b.InverseInertia, 1f / b.Mass, setAsInverse: true);
        c.Damping = b.Damping;
        c.Friction = b.Friction;
        c.Restitution = b.Restitution;
        c.AffectedByGravity = b.AffectedByGravity;
        c.AllowedMotion = b.AllowedMotion;
        // a body that joins later waits out of the way until its first step places it
        c.Position = Parking(i);
        sources.Add(b);
        copies.Add(c);
        indexOf[b] = i;
        Grow(ref endP, i);
        Grow(ref endQ, i);
        Grow(ref hadEnd, i);
        Grow(ref present, i);
        return i;
    }

    private static JVector Parking(int i) => new(1e6f + 100f * i, 0, 0);

    private static void Grow<T>(ref T[] a, int i)
    {
        if (i >= a.Length) Array.Resize(ref a, Math.Max(i + 1, a.Length * 2));
    }

    private int IndexOf(RigidBody b, int at)
    {
        if (at < lastAt.Length && lastAt[at] == b) return lastIndex[at];
        if (!indexOf.TryGetValue(b, out int i)) i = Add(b);
        if (at >= lastAt.Length)
        {
            Array.Resize(ref lastAt, Math.Max(at + 1, lastAt.Length * 2));
            Array.Resize(ref lastIndex, lastAt.Length);
        }
        lastAt[at] = b;
        lastIndex[at] = i;
        return i;
    }

    private Row[] CurrentRow()
    {
        // sized to the bodies there are: a second of tape is read back straight after, and a smaller one leaves
        // more of the cache to the game being timed
        if (taped == tape.Count) tape.Add(new Row[copies.Count + 16]);
        return tape[taped];
    }

    // raised by the engine at the start of the scene's step, after the host handed over the step's moves and forces
    private void Record(TimeStep dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        var row = CurrentRow();
        Array.Clear(row, 0, Math.Min(row.Length, copies.Count));
        var all = source.RigidBodies;
        for (int k = 0; k < all.Count; k++)
        {
            var b = all[k];
            if (b == source.NullBody) continue;
            int i = IndexOf(b, k);
            if (i >= row.Length)
            {
                Array.Resize(ref row, copies.Count + 16);
                tape[taped] = row;
            }
            ref var d = ref b.Data;
            ref var r = ref row[i];
            r.P = d.Position;
            r.Q = d.Orientation;
            r.V = d.Velocity;
            r.W = d.AngularVelocity;
            r.Motion = b.MotionType;
            r.Active = d.IsActive;
            r.Present = true;
            r.Moved = !hadEnd[i] || !Same(endP[i], d.Position) || !Same(endQ[i], d.Orientation);
        }
        RecorderTicks += Stopwatch.GetTimestamp() - t0;
    }

    // raised by the host once the step's results are back in its bodies: a pose that differs at the next step was set by the game
    private void RecordEnd()
    {
        long t0 = Stopwatch.GetTimestamp();
        var row = tape[taped];
        var all = source.RigidBodies;
        for (int k = 0; k < all.Count; k++)
        {
            var b = all[k];
            if (b == source.NullBody) continue;
            int i = IndexOf(b, k);
            ref var d = ref b.Data;
            endP[i] = d.Position;
            endQ[i] = d.Orientation;
            hadEnd[i] = true;
            if (i < row.Length) row[i].End = d.Position;
        }
        taped++;
        GameSteps++;
        GameContacts += Contacts(source);
        RecorderTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Pairs of shapes touching at one point or more.</summary>
    public static int Contacts(World w)
    {
        int n = 0;
        var c = w.RawData.Contacts;
        for (int i = 0; i < c.Length; i++)
            if ((c[i].UsageMask & ContactData.MaskContactAll) != 0) n++;
        return n;
    }

    /// <summary>Replays every taped step once, in order.</summary>
    public void ReplayTape()
    {
        cursor = 0;
        Step(taped, 0f);
    }

    /// <summary>The next taped steps; after the last, the first again (everything placed anew there).</summary>
    public void Step(int steps, float dt)
    {
        if (taped == 0) throw new InvalidOperationException("nothing taped");
        for (int s = 0; s < steps; s++)
        {
            if (cursor == taped)
            {
                cursor = 0;
                wrapped = true;
            }
            var row = tape[cursor++];
            Feed(row, wrapped);
            wrapped = false;

            long t0 = Stopwatch.GetTimestamp();
            foreach (int i in leaves)
            {
                // parked out of the way rather than removed, so a replay that starts over can bring it back
                var c = copies[i];
                c.Position = Parking(i);
                if (c.MotionType != MotionType.Static)
                {
                    c.Velocity = JVector.Zero;
                    c.AngularVelocity = JVector.Zero;
                    c.SetActivationState(false);
                }
                present[i] = false;
            }
            foreach (int i in moves)
            {
                ref var r = ref row[i];
                var c = copies[i];
                if (c.MotionType != r.Motion) c.MotionType = r.Motion;
                if (!Same(c.Orientation, r.Q)) c.Orientation = r.Q;
                c.Position = r.P;
                present[i] = true;
            }
            foreach (int i in wakes) copies[i].SetActivationState(true);
            World.Step(dt > 0 ? dt : GameRun.Dt, multiThread: false);
            EngineTicks += Stopwatch.GetTimestamp() - t0;

            Measure(row);
        }
    }

    private void Feed(Row[] row, bool placeAll)
    {
        moves.Clear();
        leaves.Clear();
        wakes.Clear();
        for (int i = 0; i < copies.Count; i++)
        {
            bool here = i < row.Length && row[i].Present;
            if (!here)
            {
                if (present[i]) leaves.Add(i);
                continue;
            }
            ref var r = ref row[i];
            var c = copies[i];
            if (placeAll || r.Moved || !present[i] || c.MotionType != r.Motion) moves.Add(i);
            else if (r.Motion != MotionType.Static)
            {
                ref var d = ref c.Data;
                d.Position = r.P;
                d.Orientation = r.Q;
            }
            if (r.Motion != MotionType.Static)
            {
                ref var d = ref c.Data;
                d.Velocity = r.V;
                d.AngularVelocity = r.W;
                // the game keeps a steered ball awake; a copy left asleep would ignore what it is fed
                if (r.Active && !d.IsActive) wakes.Add(i);
            }
        }
    }

    private void Measure(Row[] row)
    {
        BareSteps++;
        BareContacts += Contacts(World);
        for (int i = 0; i < copies.Count; i++)
        {
            if (!present[i] || i >= row.Length || !row[i].Present || row[i].Motion == MotionType.Static) continue;
            float d = (copies[i].Data.Position - row[i].End).Length();
            if (d > WorstDrift) WorstDrift = d;
            DriftSum += d;
            DriftSamples++;

        }
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        OwnedSphere x => new OwnedSphere(x.Radius, x.Owner),
        OwnedBox x => new OwnedBox(x.Size, x.Owner),
        OwnedCapsule x => new OwnedCapsule(x.Radius, x.Length, x.Owner),
        OwnedTransformed x => new OwnedTransformed(Plain(x.OriginalShape), x.Translation, x.Transformation, x.Owner),
        OwnedTriangle x => new OwnedTriangle(x.Mesh, x.Index, x.Owner),
        _ => Plain(s),
    };

    private static RigidBodyShape Plain(RigidBodyShape s) => s switch
    {
        SphereShape x => new SphereShape(x.Radius),
        BoxShape x => new BoxShape(x.Size),
        CapsuleShape x => new CapsuleShape(x.Radius, x.Length),
        TransformedShape x => new TransformedShape(Plain(x.OriginalShape), x.Translation, x.Transformation),
        TriangleShape x => new TriangleShape(x.Mesh, x.Index),
        _ => throw new NotSupportedException($"no copy for a {s.GetType().Name}"),
    };
}
