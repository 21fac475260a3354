using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// The shaders every shape is drawn with: one directional sun, hemisphere ambient and linear distance fog, worked
/// out per vertex (the shapes are low-poly and flat-faced, so it looks the same as per pixel, and software renderers
/// shade many more pixels than vertices). Two vertex shaders feed one fragment shader: one for vertices the CPU has
/// already placed in the world, one for instanced meshes placed by a per-instance model matrix.
/// Attribute locations are fixed so the vertex arrays can be set up without asking.
/// </summary>
sealed unsafe class ShapeShader : IDisposable
{
    public const int PositionLocation = 0, NormalLocation = 2, ColorLocation = 3, ParamsLocation = 6;
    /// <summary>Instanced: four columns of the model matrix, then colour, then (emissive, 0, 0, 0).</summary>
    public const int ModelLocation = 8, InstanceColorLocation = 12, InstanceParamsLocation = 13;

    const string ShadeFunction = """
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;

        out vec4 litColor;
        out float fogAmount;

        void Shade(vec3 position, vec3 normal, vec4 color, float emissive)
        {
            // A shape squashed flat has faces with no normal; light them as if they faced up.
            vec3 n = dot(normal, normal) > 1e-20 ? normalize(normal) : vec3(0.0, 1.0, 0.0);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces that look up catch more of the sky than faces that look down.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 light = mix(ambient + sunColor * sun, vec3(1.0), emissive);
            litColor = vec4(color.rgb * light, color.a);
            float distance = length(position - cameraPosition);
            // Wholly self-lit things (the sun) shine through the fog.
            fogAmount = emissive >= 0.999 ? 0.0 : clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            gl_Position = viewProjection * vec4(position, 1.0);
        }
        """;

    const string WorldVertex = "#version 330\n" + ShadeFunction + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec4 vertexParams;

        void main() { Shade(vertexPosition, vertexNormal, vertexColor, vertexParams.x); }
        """;

    const string InstancedVertex = "#version 330\n" + ShadeFunction + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceParams;

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            // Cofactor matrix: the inverse transpose up to scale, cheap and right under non-uniform scale.
            vec3 a = model[0].xyz, b = model[1].xyz, c = model[2].xyz;
            mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
            Shade((model * vec4(vertexPosition, 1.0)).xyz, cofactor * vertexNormal * sign(dot(a, cross(b, c))), instanceColor, instanceParams.x);
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 litColor;
        in float fogAmount;

        uniform vec3 fogColor;

        out vec4 finalColor;

        void main() { finalColor = vec4(mix(litColor.rgb, fogColor, fogAmount), litColor.a); }
        """;

    sealed class Program
    {
        public Shader Shader;
        public int ViewProjection, SunDirection, SunColor, Ambient, FogColor, FogRange, Camera;
    }

    readonly Program world, instanced;

    public ShapeShader()
    {
        world = Load(WorldVertex);
        instanced = Load(InstancedVertex);
    }

    static Program Load(string vertex)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shape shaders did not compile; OpenGL 3.3 is needed.");
        return new Program
        {
            Shader = s,
            ViewProjection = Raylib.GetShaderLocation(s, "viewProjection"),
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            Camera = Raylib.GetShaderLocation(s, "cameraPosition"),
        };
    }

    /// <summary>Makes one of the two programs current, with this frame's view, light and fog.</summary>
    public void Use(bool forInstances, in Matrix4x4 viewProjection, Tarnwick.Platform.Lighting light, Vector3 eye)
    {
        var p = forInstances ? instanced : world;
        Rlgl.EnableShader(p.Shader.Id);
        // raylib reads a System.Numerics matrix as its own column-major one, so hand it the transpose.
        Rlgl.SetUniformMatrix(p.ViewProjection, Matrix4x4.Transpose(viewProjection));
        var sun = light.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(light.SunDirection) : -Vector3.UnitY;
        Vec3(p.SunDirection, sun);
        Vec3(p.SunColor, Colors.Rgb(light.SunColor));
        Vec3(p.Ambient, Colors.Rgb(light.Ambient));
        Vec3(p.FogColor, Colors.Rgb(light.FogColor));
        var fog = new Vector2(light.FogStart, light.FogEnd);
        Rlgl.SetUniform(p.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        Vec3(p.Camera, eye);
    }

    static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(world.Shader);
        Raylib.UnloadShader(instanced.Shader);
    }
}
