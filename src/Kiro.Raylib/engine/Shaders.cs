namespace Kiro.Raylib;

/// <summary>The lit surface shader: vertex colour × material colour × texture, one directional light plus a sky/ground ambient.</summary>
internal static class Shaders
{
    // Lit per vertex: the models are low-poly with flat faces, so the look is the same as per pixel,
    // and on a software renderer the per-pixel work is most of a frame. The vertex gives the pixel
    // its colour before the texture (material, vertex colour, light) and the highlight to add.
    internal const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float emission;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShine;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec4 base = colDiffuse * vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 v = normalize(viewPos - world);
            // two-sided surfaces: light the side that faces the viewer
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // brighter from the sky than from the ground
            vec3 ambient = ambientColor * (0.8 + 0.35 * n.y);
            vec3 h = normalize(v - lightDir);
            float shine = pow(max(dot(n, h), 0.0), 24.0) * 0.12 * step(0.0, diffuse);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diffuse, lit) + vec3(emission);
            fragColor = vec4(base.rgb * shade, base.a);
            fragShine = lightColor * shine * lit;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShine;
        uniform sampler2D texture0;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            // the same for every pixel of a draw: the renderer takes the branch, the fetch is skipped
            vec4 c = fragColor;
            if (textured > 0.5) c *= texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb + fragShine, c.a);
        }
        """;
}
