namespace Squishbox.Engine.Raylib;

/// <summary>
/// GLSL of the toy material: wrapped diffuse from a warm key light and a cool fill, a sky and
/// ground ambient, a gentle specular highlight and a rim light, so a toy reads soft and glossy.
/// A surface picture (texture unit 0) is laid over the base colour on the mesh's local front,
/// where local z rises from 0.05 to 0.25, as <c>SurfacePicture.FrontCoverage</c> says.
/// </summary>
internal static class LitShaderSource
{
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out float fragDepth;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragDepth = vertexPosition.z;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 keyLightDir;
        out vec4 finalColor;

        float wrapped(vec3 n, vec3 l, float wrap)
        {
            return max((dot(n, l) + wrap) / (1.0 + wrap), 0.0);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 key = normalize(keyLightDir);
            vec3 fill = normalize(vec3(0.7, -0.1, 0.5));
            // The surface picture (a face, premultiplied) shows on the front only, not mirrored on the back.
            vec4 picture = texture(texture0, fragTexCoord);
            float front = smoothstep(0.05, 0.25, fragDepth);
            vec3 base = colDiffuse.rgb * (1.0 - picture.a * front) + picture.rgb * front;

            vec3 ambient = mix(vec3(0.42, 0.36, 0.46), vec3(0.62, 0.66, 0.78), 0.5 + 0.5 * n.y) * 0.42;
            vec3 diffuse = vec3(1.0, 0.96, 0.9) * wrapped(n, key, 0.6) * 0.82
                         + vec3(0.65, 0.75, 1.0) * wrapped(n, fill, 0.4) * 0.22;
            // A faint warm band where light turns to shadow, as light scatters in a soft material.
            float terminator = wrapped(n, key, 0.6) * (1.0 - wrapped(n, key, 0.0));
            vec3 scatter = base * vec3(1.0, 0.55, 0.5) * terminator * 0.35;

            vec3 h = normalize(key + v);
            float specular = pow(max(dot(n, h), 0.0), 120.0) * 0.45 + pow(max(dot(n, h), 0.0), 12.0) * 0.05;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 rimColor = mix(base, vec3(1.0), 0.6) * rim * 0.5;

            vec3 color = base * (ambient + diffuse) + scatter + vec3(specular) + rimColor;
            finalColor = vec4(pow(color, vec3(1.0 / 1.08)), colDiffuse.a);
        }
        """;
}
