namespace Vellora.Desktop;

/// <summary>
/// One light from above and a little in front, a soft hemisphere fill and a rim for the jelly. Lit per vertex:
/// on a software rasteriser the pixels are what cost, and the game's shapes are smooth or flat enough.
/// </summary>
internal static class LitShader
{
    /// <summary>What every vertex stage of a mesh begins with: its attributes and its matrices.</summary>
    public const string MeshInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """;

    /// <summary>What every lit vertex stage begins with: the mesh's inputs, its colour and the light.</summary>
    public const string VertexHeader = $$"""
        {{MeshInputs}}
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        """;

    public const string Vertex = $$"""
        {{VertexHeader}}
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float rim;
        uniform vec3 viewForward;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 fragColor;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPos - world);
            // inner faces of a see-through body are lit from their own side
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            float hemi = 0.5 + 0.5 * n.y;
            float shine = pow(max(dot(n, normalize(lightDir + v)), 0.0), 40.0) * 0.35;
            vec3 lit = colDiffuse.rgb * (0.30 + 0.22 * hemi + 0.62 * diffuse) + vec3(shine);
            vec3 c = mix(lit, colDiffuse.rgb, unlit);
            float a = colDiffuse.a;
            if (rim > 0.0)
            {
                float fres = pow(1.0 - abs(dot(n, v)), 2.5);
                c += fres * rim * vec3(0.55, 0.80, 1.0);
                a = mix(a, 1.0, fres * 0.55 * rim);
            }
            // far things take the water's colour (unlit glows keep theirs)
            float depth = max(dot(world - viewPos, viewForward) - 9.0, 0.0);
            c = mix(c, fogColor, (1.0 - exp(-depth * fogDensity)) * (1.0 - unlit));
            fragColor = vec4(c, a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
