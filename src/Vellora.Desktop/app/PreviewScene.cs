#if DEBUG
using System.Numerics;
using Vellora.Host;
using Vellora.Host.Media;
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// A small scene built in code that shows what the window can draw: a lit box, a jelly ball, a world text,
/// a sprite, the game's pictures, a label with the Spanish letters and a button. Shown when the build lists no
/// scenes, and the base of the window test.
/// </summary>
public static class PreviewScene
{
    public const string Greeting = "¡Hola! ¿Qué tal? áéíóú ñ";

    public static void Build(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();

        var box = Mesh(s, "Caja", "box", new Vector3(2.2f, 1.2f, 0), new Color(0.95f, 0.55f, 0.3f));
        box.Transform.LocalEulerAngles = new Vector3(20, 35, 0);
        box.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        box.AddComponent<Spin>();

        var ball = Mesh(s, "Bola", "sphere", new Vector3(-1.6f, -0.6f, 0), new Color(0.45f, 0.85f, 1f, 0.55f));
        ball.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
        ball.GetComponent<MeshRenderer>()!.translucent = true;

        ball.AddComponent<Outline>();

        var ledge = Mesh(s, "Plataforma", "box", new Vector3(0, -3.2f, 0.5f), new Color(0.25f, 0.6f, 0.55f));
        ledge.Transform.LocalScale = new Vector3(6, 0.5f, 2);

        var text = s.CreateObject("Puntos");
        text.Transform.LocalPosition = new Vector3(1.8f, 3.4f, 0);
        var wt = text.AddComponent<WorldText>();
        wt.text = "+50";
        wt.size = 0.9f;
        wt.color = new Color(1f, 0.85f, 0.4f);

        var sprite = s.CreateObject("Escudo");
        sprite.Transform.LocalPosition = new Vector3(-1.6f, -0.6f, -1.4f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.sprite = "shield";
        sr.size = new Vector2(1.1f, 1.1f);
        sr.color = new Color(1, 1, 1, 0.9f);

        var canvas = s.CreateObject("Canvas");
        Rect(canvas, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var page = s.CreateObject("Portada", canvas);
        Rect(page, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        page.AddComponent<Panel>();

        var title = s.CreateObject("Saludo", page);
        Rect(title, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-520, 120), new Vector2(520, 240));
        var label = title.AddComponent<Label>();
        label.Text = Greeting;
        label.fontSize = 76;
        label.bold = true;

        var icons = s.CreateObject("Dibujos", page);
        Rect(icons, new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 1420), new Vector2(-40, 1640));
        int n = IconArt.Names.Length;
        for (int i = 0; i < n; i++)
        {
            var io = s.CreateObject(IconArt.Names[i], icons);
            int row = i / 9, col = i % 9;
            float x = 20 + col * 110;
            Rect(io, Vector2.Zero, Vector2.Zero, new Vector2(x, row * 115), new Vector2(x + 95, row * 115 + 95));
            io.AddComponent<Icon>().sprite = IconArt.Names[i];
        }

        var button = s.CreateObject("BotonPreview", page);
        Rect(button, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300, 1700), new Vector2(300, 1860));
        var b = button.AddComponent<Button>();
        b.normalColor = new Color(1f, 0.54f, 0.36f);
        var pulse = button.AddComponent<Animator>();
        pulse.states =
        [
            new AnimationState
            {
                name = "Pulso", duration = 0.5f, loop = false,
                scale = [new AnimationKey { time = 0, value = 1 }, new AnimationKey { time = 0.15f, value = 1.12f }, new AnimationKey { time = 0.5f, value = 1 }],
            },
        ];
        var actions = button.AddComponent<PreviewActions>();
        b.onClick = [new Binding(actions, typeof(PreviewActions).GetMethod(nameof(PreviewActions.Pulsar))!)];
        var caption = s.CreateObject("Texto", button);
        Rect(caption, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var cl = caption.AddComponent<Label>();
        cl.Text = "JUGAR";
        cl.fontSize = 84;
        cl.bold = true;
    }

    private static SceneObject Mesh(Scene s, string name, string primitive, Vector3 at, Color colour)
    {
        var o = s.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().primitive = primitive;
        o.AddComponent<MeshRenderer>().color = colour;
        return o;
    }

    private static void Rect(SceneObject o, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var r = o.AddComponent<UIRect>();
        r.anchorMin = aMin;
        r.anchorMax = aMax;
        r.offsetMin = oMin;
        r.offsetMax = oMax;
    }

    /// <summary>Turns the box slowly so the light shows its faces.</summary>
    public sealed class Spin : Component
    {
        public float degreesPerSecond = 25;
        public override void OnFrameTick() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Clock.FrameTime);
    }

    /// <summary>The developers' overlay: a ring of lines and a few spheres around the jelly.</summary>
    public sealed class Outline : Component
    {
        public override void OnDebugDraw(DebugDraw draw)
        {
            var c = Transform.Position;
            draw.CurrentColor = new Color(0.3f, 1f, 0.5f);
            const int n = 12;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                draw.DrawLine(c + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 1.5f, c + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * 1.5f);
                if (i % 3 == 0) draw.DrawSphere(c + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 1.5f, 0.12f);
            }
        }
    }

    public sealed class PreviewActions : Component
    {
        public int Presses { get; private set; }

        public void Pulsar()
        {
            Presses++;
            GetComponent<Animator>()?.Play("Pulso", 0, 0);
            Host.Log.Log($"preview: button pressed ({Presses})");
        }
    }
}
#endif
