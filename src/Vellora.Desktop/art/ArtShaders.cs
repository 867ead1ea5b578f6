namespace Vellora.Desktop;

/// <summary>
/// The shaders of the looks a scene can ask for by name. Lit per pixel, unlike the plain shader: the jelly's
/// highlight and the rock's relief live between the vertices. Both fade into the water with depth.
/// </summary>
internal static class ArtShaders
{
    public const string Vertex = $$"""
        {{LitShader.MeshInputs}}
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Water fog shared by every look: a far thing takes the colour of the water at its height.</summary>
    private const string Fog = """
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec3 fogColor;
        uniform float fogDensity;
        vec3 fogged(vec3 c, vec3 p)
        {
            float depth = max(dot(p - viewPos, viewForward) - 9.0, 0.0);
            return mix(c, fogColor, 1.0 - exp(-depth * fogDensity));
        }
        """;

    /// <summary>The jelly's light (mode 0) and the shield's bubble's (mode 1), for a point and its normal.</summary>
    private const string JellyLight = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float mode;
        uniform float time;
        vec4 jelly(vec3 p, vec3 n)
        {
            vec3 v = normalize(viewPos - p);
            float facing = dot(n, v);
            bool inner = facing < 0.0;
            if (inner) { n = -n; facing = -facing; }
            float fres = pow(1.0 - facing, 3.0);
            vec3 h = normalize(lightDir + v);
            float shine = pow(max(dot(n, h), 0.0), 110.0) * 1.4 + pow(max(dot(n, h), 0.0), 14.0) * 0.12;
            float wrap = dot(n, lightDir) * 0.5 + 0.5;
            vec3 base = colDiffuse.rgb;
            vec3 c;
            float a;
            if (mode < 0.5)
            {
                // light passes through the body: the middle glows, the edge is deep and then catches the water
                vec3 body = base * (0.85 + 0.45 * wrap) + vec3(0.3, 0.1, 0.16) * (1.0 - fres);
                vec3 rim = vec3(0.7, 0.92, 1.0) * fres * 1.1;
                c = inner ? base * 1.1 + vec3(0.15) : body + rim + vec3(shine);
                a = inner ? colDiffuse.a * 0.3 : clamp(colDiffuse.a * (0.66 + 0.34 * fres) + shine, 0.0, 1.0);
            }
            else
            {
                // a soap-thin skin: clear where it faces us, a shifting sheen toward its edge
                vec3 sheen = mix(vec3(0.55, 0.92, 1.0), vec3(1.0, 0.72, 0.95), 0.5 + 0.5 * sin(fres * 7.0 + time * 1.7 + p.y));
                c = base * 0.3 + sheen * fres + vec3(shine);
                a = clamp(colDiffuse.a * (0.05 + 0.85 * fres) + shine * 0.8, 0.0, 1.0) * (inner ? 0.35 : 1.0);
            }
            return vec4(fogged(c, p), a);
        }
        """;

    /// <summary>The jelly and the bubble lit per pixel: the highlight lives between the vertices.</summary>
    public const string JellyFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        out vec4 finalColor;
        """ + Fog + JellyLight + """
        void main()
        {
            finalColor = jelly(worldPos, normalize(worldNormal));
        }
        """;

    /// <summary>
    /// The same light per vertex, for a processor's rasteriser where every pixel's light is paid for: the
    /// ball's fine skin carries it, the highlight only softer. Its fragment stage is the lit shader's.
    /// </summary>
    public const string JellyVertexLit = $$"""
        {{LitShader.MeshInputs}}
        out vec4 fragColor;
        """ + Fog + JellyLight + """
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = jelly(p, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Stone, lit per vertex: the relief is in the shape itself (the generated blocks and boulders), so the
    /// pixels only read the stone's grain from the rock texture on the plane the face looks along. On a
    /// software rasteriser the walls cover a third of the screen, and a per-pixel light there cost a fifth of
    /// the frame.
    /// </summary>
    public const string RockVertex = $$"""
        {{LitShader.VertexHeader}}
        uniform float time;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform float fogDensity;
        out vec2 grainUv;
        out vec3 litColor;
        out float fogAmount;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 an = abs(n);
            grainUv = (an.z >= an.x && an.z >= an.y ? world.xy : an.x >= an.y ? world.zy : world.xz) * 0.22;
            float diffuse = max(dot(n, lightDir), 0.0);
            float hemi = 0.5 + 0.5 * n.y;
            // rippling light from the surface far above, strongest on what faces up
            vec2 q = world.xz * 1.7 + world.y * 0.35;
            float caustic = sin(q.x + time * 0.9) * sin(q.y * 1.3 - time * 0.7);
            caustic *= caustic;
            litColor = colDiffuse.rgb * (0.26 + 0.3 * hemi + 0.62 * diffuse) + vec3(0.35, 0.55, 0.6) * caustic * max(n.y, 0.15) * 0.3;
            float depth = max(dot(world - viewPos, viewForward) - 9.0, 0.0);
            fogAmount = 1.0 - exp(-depth * fogDensity);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string RockFragment = """
        #version 330
        in vec2 grainUv;
        in vec3 litColor;
        in float fogAmount;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 t = texture(texture0, grainUv).rgb;
            // the grain's height shades it, its slope catches the light from above
            vec3 c = litColor * (mix(0.62, 1.2, t.r) + (t.b - 0.5) * 0.5);
            finalColor = vec4(mix(c, fogColor, fogAmount), colDiffuse.a);
        }
        """;
}
