namespace Vellora.Host.Physics;

// Spring joints as the engine's spring constraints.
public sealed partial class PhysicsWorld
{
    private readonly List<JointEntry> queuedSprings = new(256);
    private float springsDt;
    private int springsSubsteps;

    private void SyncJoint(SpringJoint sj)
    {
        if (!bodyOf.TryGetValue(sj.SceneObject.GetComponent<RigidBody>()!, out var a)) return;
        BodyEntry? b = null;
        if (sj.connectedBody != null)
        {
            if (!bodyOf.TryGetValue(sj.connectedBody, out b) || !b.Seen) return; // the other end is inactive
            if (b == a) return;
        }
        if (!jointOf.TryGetValue(sj, out var j))
        {
            j = new JointEntry(sj);
            joints.Add(j);
            jointOf.Add(sj, j);
        }
        j.Seen = true;
        if (j.Constraint != null && j.A == a && j.B == b) return;
        RemoveConstraint(j);
        var w = EnsureWorld();
        var bodyB = b?.Body ?? w.NullBody;
        var spring = w.CreateConstraint<Jitter2.SoftBodies.SpringConstraint>(a.Body, bodyB);
        var pa = a.Body.Position;
        var pb = b?.Body.Position ?? pa;
        spring.Initialize(pa, pb);
        if (float.IsNaN(sj.RestLength)) sj.RestLength = (Conv.V(pb) - Conv.V(pa)).Length();
        spring.TargetDistance = sj.RestLength;
        j.Constraint = spring;
        j.A = a;
        j.B = b;
        j.AppliedSpring = float.NaN;
        QueueSpring(j);
        if (b != null && !sj.enableCollision) jointPairs.Add(PairKey(a.Seq, b.Seq));
    }

    private void RemoveConstraint(JointEntry j)
    {
        if (j.Constraint is null) return;
        if (world != null && j.Constraint.IsValid) world.Remove(j.Constraint);
        j.Constraint = null;
        if (j.A != null && j.B != null)
        {
            var key = PairKey(j.A.Seq, j.B.Seq);
            bool other = false;
            foreach (var o in joints)
                if (o != j && o.Constraint != null && o.A != null && o.B != null && PairKey(o.A.Seq, o.B.Seq) == key && !o.Component.enableCollision)
                    other = true;
            if (!other) jointPairs.Remove(key);
        }
        j.A = null;
        j.B = null;
    }

    private void QueueSpring(JointEntry j)
    {
        if (j.Queued) return;
        j.Queued = true;
        queuedSprings.Add(j);
    }

    /// <summary>
    /// Hands the engine the springs whose values were written or that are new; every spring when the step or
    /// its substeps changed, as both go into what the engine is given.
    /// </summary>
    private void ApplySprings(float dt)
    {
        int substeps = world!.SubstepCount;
        if (dt != springsDt || substeps != springsSubsteps)
        {
            springsDt = dt;
            springsSubsteps = substeps;
            foreach (var j in joints) ApplySpring(j, dt);
        }
        else
            foreach (var j in queuedSprings)
                if (j.Constraint != null) ApplySpring(j, dt);
        foreach (var j in queuedSprings) j.Queued = false;
        queuedSprings.Clear();
    }

    /// <summary>
    /// A spring of strength k and damper c, solved implicitly: softness 1 / (c + h·k) and bias dt·k / (c + h·k)
    /// for a step dt split into substeps h, which the engine's constraint turns into a backward-Euler spring.
    /// </summary>
    private void ApplySpring(JointEntry j, float dt)
    {
        var c = j.Constraint;
        if (c is null) return;
        var sj = j.Component;
        int substeps = world!.SubstepCount;
        if (sj.spring == j.AppliedSpring && sj.damper == j.AppliedDamper && dt == j.AppliedDt && substeps == j.AppliedSubsteps) return;
        j.AppliedSpring = sj.spring;
        j.AppliedDamper = sj.damper;
        j.AppliedDt = dt;
        j.AppliedSubsteps = substeps;
        float k = sj.spring, d = sj.damper;
        float h = dt / substeps;
        if (!float.IsFinite(k) || !float.IsFinite(d) || k < 0 || d < 0)
        {
            if (!j.BadValueLogged) Log($"physics: {sj.SceneObject.Path}: spring and damper must be finite and not negative, got {k} / {d}; the spring is off");
            j.BadValueLogged = true;
            c.IsEnabled = false;
            return;
        }
        float denom = d + h * k;
        if (denom <= 0)
        {
            c.IsEnabled = false;
            return;
        }
        c.IsEnabled = true;
        c.Softness = 1f / denom;
        c.Bias = dt * k / denom;
        j.A?.Body.SetActivationState(true);
        j.B?.Body.SetActivationState(true);
    }
}
