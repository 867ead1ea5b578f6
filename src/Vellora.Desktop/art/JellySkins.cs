using System.Numerics;
using HostMesh = Vellora.Host.Rendering.Mesh;

namespace Vellora.Desktop;

/// <summary>
/// The ball's fine skins, one for each soft body's mesh, leaning into its motion; a skin not drawn for 600
/// frames, or whose scene ended, is let go.
/// </summary>
internal sealed class JellySkins
{
    private readonly Dictionary<HostMesh, Skin> skins = new(ReferenceEqualityComparer.Instance);
    // roomy: the sweep runs in whatever frame its turn comes, most often a steady one
    private readonly List<HostMesh> gone = new(8);
    private long frame;
    private float dt = 1 / 60f;

    private sealed class Skin(JellySkin mesh)
    {
        public readonly JellySkin Mesh = mesh;
        public long Frame = -1;
        public Vector3 LastCentre;
        public bool HasLast;
        public Vector3 Along = Vector3.UnitY;
        public float Stretch = 1;
        public Raylib_cs.Mesh Gpu;
    }

    public void BeginFrame(float realDelta)
    {
        frame++;
        dt = realDelta;
        if (frame % 600 == 0) ForgetUnused();
    }

    /// <summary>The skin of this mesh for this frame, uploaded once however often it is drawn.</summary>
    public Raylib_cs.Mesh For(HostMesh mesh)
    {
        if (!skins.TryGetValue(mesh, out var s)) skins[mesh] = s = new Skin(new JellySkin(mesh));
        if (s.Frame == frame) return s.Gpu;
        s.Frame = frame;
        // the skin leans into its motion: stretched along its velocity, thinner across, its volume kept
        var v = mesh.Vertices;
        var centre = Vector3.Zero;
        for (int i = 0; i < v.Length; i++) centre += v[i];
        centre /= Math.Max(1, v.Length);
        if (s.HasLast && dt > 1e-4f)
        {
            var vel = (centre - s.LastCentre) / dt;
            float speed = vel.Length();
            float target = 1 + Math.Clamp(speed * 0.04f, 0, 0.3f);
            if (speed > 0.5f) s.Along = Vector3.Normalize(Vector3.Lerp(s.Along, vel / speed, 0.35f));
            s.Stretch += (target - s.Stretch) * MathF.Min(1, dt * 10);
        }
        s.LastCentre = centre;
        s.HasLast = true;
        s.Mesh.Update(s.Along, s.Stretch);
        s.Gpu = s.Mesh.Upload();
        return s.Gpu;
    }

    private void ForgetUnused()
    {
        foreach (var (m, s) in skins)
            if (frame - s.Frame > 600) gone.Add(m);
        foreach (var m in gone)
        {
            skins[m].Mesh.Unload();
            skins.Remove(m);
        }
        gone.Clear();
    }

    /// <summary>A scene ended: its skins go with it.</summary>
    public void Drop()
    {
        foreach (var s in skins.Values) s.Mesh.Unload();
        skins.Clear();
    }
}
