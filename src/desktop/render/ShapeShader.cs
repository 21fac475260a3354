namespace Tarnwick.Desktop.Render;

/// <summary>
/// The one shader every shape is drawn with: vertices already in world space, one directional sun, hemisphere
/// ambient and linear distance fog. Light and fog are worked out per vertex: the shapes are low-poly and flat-faced,
/// so it looks the same as per pixel, and software renderers shade many more pixels than vertices.
/// Attribute locations are fixed so the vertex array can be set up without asking.
/// </summary>
static class ShapeShader
{
    public const int PositionLocation = 0, NormalLocation = 2, ColorLocation = 3, ParamsLocation = 6;

    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec4 vertexParams;

        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;

        out vec4 litColor;
        out float fogAmount;

        void main()
        {
            // A shape squashed flat has faces with no normal; light them as if they faced up.
            vec3 n = dot(vertexNormal, vertexNormal) > 1e-20 ? normalize(vertexNormal) : vec3(0.0, 1.0, 0.0);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces that look up catch more of the sky than faces that look down.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 light = mix(ambient + sunColor * sun, vec3(1.0), vertexParams.x);
            litColor = vec4(vertexColor.rgb * light, vertexColor.a);
            float distance = length(vertexPosition - cameraPosition);
            fogAmount = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 litColor;
        in float fogAmount;

        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(mix(litColor.rgb, fogColor, fogAmount), litColor.a);
        }
        """;
}
