using System.Numerics;
using Vellora.Host.Physics;
using Vellora.Host.Rendering;
using Vellora.Host.UI;
using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// A fingerprint of where a run stands: every body's pose and motion, the camera, what the UI shows, the shared
/// statics and the clock. Two runs that end with the same hash ended the same way.
/// </summary>
public static class StateHash
{
    public static ulong Of(Scene scene)
    {
        var h = new Fnv();
        var all = scene.ComponentsInOrder;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case RigidBody b when b.SceneObject.ActiveInHierarchy:
                    h.Add(b.Position);
                    h.Add(b.Velocity);
                    h.Add(b.Transform.Rotation.X); h.Add(b.Transform.Rotation.Y); h.Add(b.Transform.Rotation.Z); h.Add(b.Transform.Rotation.W);
                    h.Add(b.isKinematic ? 1 : 0);
                    break;
                case Label l when !OffRecord(l.SceneObject):
                    h.Add(l.SceneObject.ActiveInHierarchy ? 1 : 0);
                    h.Add(l.Text);
                    break;
                case Panel p when !OffRecord(p.SceneObject):
                    h.Add(p.shown ? 1 : 0);
                    break;
                // what is drawn where (scenery moved by the clock, pickups, the skin), the ghost aside
                case MeshRenderer m when m.SceneObject.ActiveInHierarchy && m.SceneObject.Tag != Fantasma.Etiqueta:
                    h.Add(m.Enabled ? 1 : 0);
                    h.Add(m.Transform.Position);
                    break;
            }
        }
        if (scene.MainCamera is { } cam) h.Add(cam.Transform.Position);
        h.Add(Menu.puntos); h.Add(Menu.finPartida ? 1 : 0); h.Add(Menu.puntosRecogidos); h.Add(Menu.escudosRecogidos);
        h.Add(Menu.imanesRecogidos); h.Add(Menu.monedas); h.Add(Menu.sumandoEstrella ? 1 : 0); h.Add(Menu.sumandoEscudo ? 1 : 0);
        h.Add(Menu.sumandoGema ? 1 : 0); h.Add(Menu.escudoActivado ? 1 : 0); h.Add(Menu.contador); h.Add(Menu.voyALaTienda ? 1 : 0);
        h.Add(MenuPrincipal.modoControl);
        h.Add(scene.Host.Clock.GameTime);
        h.Add(scene.Host.Clock.TimeScale);
        return h.Value;
    }

    /// <summary>The day's board on the end card: what the server sent, which no replay of the run has.</summary>
    private static bool OffRecord(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Tag == TablaFinDiaria.Etiqueta) return true;
        return false;
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 0xcbf29ce484222325UL;

        private void Byte(byte b) => Value = (Value ^ b) * 0x100000001b3UL;

        public void Add(ulong v)
        {
            // Low byte first, by shifting, so the machine's byte order has no effect: 0x0102 feeds
            // 02, 01, then six zeros.
            for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
        }

        /// <summary>
        /// Going through uint prevents sign extension: -1 becomes 0x00000000FFFFFFFF.
        /// </summary>
        public void Add(int v) => Add((ulong)(uint)v);
        /// <summary>
        /// Hashes the exact bits, so 0f and -0f differ although they compare equal.
        /// </summary>
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(string s)
        {
            // The length marks where a string ends, keeping "ab", "c" apart from "a", "bc".
            Add(s.Length);
            foreach (char c in s) Add((int)c);
        }
    }
}
