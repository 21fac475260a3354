using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// Draws every shown shape of a world from its first shown camera, after painting the sky behind it.
/// The unit meshes are made once; each frame every visible shape's mesh is placed by its model matrix into one
/// stream of world-space vertices and drawn in one or two large draws (opaque, then see-through). Mesa's software
/// renderer pays for every vertex and triangle it is handed, on one thread, so what reaches it is cut on the CPU:
/// shapes out of view are skipped, faces turned away are dropped, and round shapes small on screen use meshes
/// with fewer segments. Instanced draws were measured and lost (docs/architecture.md, Measurements).
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Projected radius, in pixels, above which round shapes use the finest mesh, and above which the middle one.</summary>
    public const float FineDetailPixels = 32f, MiddleDetailPixels = 12f;

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int CullFront = 0, CullBack = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;   // r, g, b, a bytes
        public uint Params;  // emissive byte, then unused
    }

    sealed class Mesh
    {
        public required Vector3[] Positions, Normals;
        public required ushort[] Indices;
    }

    /// <summary>A growing vertex and index stream, drawn in pieces of at most 65,536 vertices (16-bit indices).</summary>
    sealed class Stream
    {
        public uint Vao, Vbo, Ebo;
        public int VboBytes, EboBytes;
        public Vertex[] Vertices = new Vertex[4096];
        public ushort[] Indices = new ushort[8192];
        public int VertexCount, IndexCount;
        public readonly List<(int FirstVertex, int FirstIndex, int IndexCount)> Pieces = new();
        public int PieceVertex, PieceIndex;

        public void Clear() { VertexCount = IndexCount = 0; Pieces.Clear(); PieceVertex = PieceIndex = 0; }
    }

    readonly Shader shader;
    readonly int viewProjectionLoc, sunDirectionLoc, sunColorLoc, ambientLoc, fogColorLoc, fogRangeLoc, cameraLoc;
    readonly Mesh[,] meshes = new Mesh[(int)MeshKind.Count, ShapeMeshes.DetailLevels];
    readonly Stream opaque, seeThrough;
    readonly Lighting defaultLighting = new();
    readonly Vector3[] scratchPositions;
    readonly int[] scratchSlots;
    Vector3 eye, viewForward;
    float focalPixels;
    bool disposed;

    /// <summary>Shapes drawn and skipped by the last frame, for the benchmark and for curious developers.</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }
    public int LastVertices => opaque.VertexCount + seeThrough.VertexCount;
    public int LastTriangles => (opaque.IndexCount + seeThrough.IndexCount) / 3;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(ShapeShader.Vertex, ShapeShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shape shader did not compile; OpenGL 3.3 is needed.");
        viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
        sunDirectionLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");

        for (int k = 0; k < (int)MeshKind.Count; k++)
            for (int d = 0; d < ShapeMeshes.DetailLevels; d++)
            {
                var m = ShapeMeshes.Build((MeshKind)k, d);
                meshes[k, d] = new Mesh { Positions = m.Positions.ToArray(), Normals = m.Normals.ToArray(), Indices = m.Indices.ToArray() };
            }
        int largest = 0;
        foreach (var mesh in meshes) largest = Math.Max(largest, mesh.Positions.Length);
        scratchPositions = new Vector3[largest];
        scratchSlots = new int[largest];
        opaque = MakeStream();
        seeThrough = MakeStream();
    }

    static Stream MakeStream()
    {
        var s = new Stream { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(s.Vao);
        s.VboBytes = s.Vertices.Length * sizeof(Vertex);
        s.Vbo = Rlgl.LoadVertexBuffer(null, s.VboBytes, true);
        s.EboBytes = s.Indices.Length * sizeof(ushort);
        s.Ebo = Rlgl.LoadVertexBufferElement(null, s.EboBytes, true);
        Rlgl.EnableVertexAttribute(ShapeShader.PositionLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.NormalLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.ColorLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.ParamsLocation);
        Rlgl.DisableVertexArray();
        return s;
    }

    /// <summary>Poses every shown rig from its animation state; runs before anything reads placements to draw.</summary>
    public static void PoseRigs(World world, float realFrameTime)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not Rig rig || !rig.Enabled || rig.Poser == null) continue;
                try { rig.Poser.Pose(rig, realFrameTime); }
                catch (Exception e)
                {
                    // A broken poser would fail the same way every frame: report it once and leave the rig as it stands.
                    world.Log.Error($"{o.Name}.Rig poser failed: {e.GetType().Name}: {e.Message}");
                    rig.Poser = null;
                }
            }
        }
    }

    /// <summary>Sky, then shapes, for a window of that size in pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        Camera? camera = null;
        Lighting? lighting = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count && (camera == null || lighting == null); i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (camera == null && comps[j] is Camera c && c.Enabled) camera = c;
                else if (lighting == null && comps[j] is Lighting l && l.Enabled) lighting = l;
            }
        }
        var light = lighting ?? defaultLighting;
        if (camera == null) { DrawSky(light, width, height, null); LastDrawn = LastCulled = 0; return; }

        var cp = camera.Placement;
        eye = cp.Position;
        viewForward = cp.Forward;
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        focalPixels = height * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        var view = ViewMath.View(eye, cp.Rotation);
        var projection = ViewMath.Perspective(fov, height > 0 ? (float)width / height : 1, camera.Near, camera.Far);
        var viewProjection = view * projection;
        DrawSky(light, width, height, ViewMath.ToScreen(eye + Flat(viewForward) * camera.Far, viewProjection, new Vector2(width, height)));
        Collect(world, new Frustum(viewProjection));
        DrawStreams(viewProjection, light);
    }

    static Vector3 Flat(Vector3 forward)
    {
        var f = new Vector3(forward.X, 0, forward.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    /// <summary>A vertical gradient from the top of the window to the horizon, and the fog colour below it.</summary>
    static void DrawSky(Lighting light, int width, int height, Vector2? horizonPoint)
    {
        var top = Colors.ToRaylib(light.SkyTop);
        var horizon = Colors.ToRaylib(light.SkyHorizon);
        if (horizonPoint is not { } hp || hp.Y >= height)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, top, horizon);
            return;
        }
        if (hp.Y <= 0) { Raylib.DrawRectangle(0, 0, width, height, Colors.ToRaylib(light.FogColor)); return; }
        int h = (int)MathF.Ceiling(hp.Y);
        Raylib.DrawRectangleGradientV(0, 0, width, h, top, horizon);
        Raylib.DrawRectangleGradientV(0, h, width, height - h, horizon, Colors.ToRaylib(light.FogColor));
    }

    void Collect(World world, in Frustum frustum)
    {
        opaque.Clear();
        seeThrough.Clear();
        int drawn = 0, culled = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not Shape s || !s.Enabled || s.Color.A <= 0) continue;
                var m = s.WorldMatrix;
                var ax = new Vector3(m.M11, m.M12, m.M13);
                var ay = new Vector3(m.M21, m.M22, m.M23);
                var az = new Vector3(m.M31, m.M32, m.M33);
                float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
                var centre = m.Translation;
                // Every unit shape fits in the unit cube, so half the sum of the axis lengths bounds it.
                float radius = 0.5f * (lx + ly + lz);
                if (!frustum.SphereVisible(centre, radius)) { culled++; continue; }
                drawn++;
                var stream = s.Color.A < 0.999f ? seeThrough : opaque;
                uint color = Pack(s.Color), extra = (uint)Math.Clamp((int)(s.Emissive * 255f + 0.5f), 0, 255);
                int detail = Detail(centre, 0.5f * MathF.Max(lx, MathF.Max(ly, lz)));
                switch (s.Kind)
                {
                    case ShapeKind.Capsule: AddCapsule(stream, m, ax, ay, az, lx, ly, lz, detail, color, extra); break;
                    case ShapeKind.Box: Emit(stream, meshes[(int)MeshKind.Box, 0], m, color, extra); break;
                    case ShapeKind.Plane: Emit(stream, meshes[(int)MeshKind.Plane, 0], m, color, extra); break;
                    case ShapeKind.Cylinder: Emit(stream, meshes[(int)MeshKind.Cylinder, detail], m, color, extra); break;
                    case ShapeKind.Sphere: Emit(stream, meshes[(int)MeshKind.Sphere, detail], m, color, extra); break;
                    case ShapeKind.Cone: Emit(stream, meshes[(int)MeshKind.Cone, detail], m, color, extra); break;
                }
            }
        }
        LastDrawn = drawn;
        LastCulled = culled;
    }

    /// <summary>How finely to draw a round shape: by the radius it covers on screen.</summary>
    int Detail(Vector3 centre, float radius)
    {
        float depth = MathF.Max(Vector3.Dot(centre - eye, viewForward), 0.01f);
        float pixels = radius * focalPixels / depth;
        return pixels > FineDetailPixels ? 0 : pixels > MiddleDetailPixels ? 1 : 2;
    }

    static uint Pack(Rgba c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
    static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// A capsule keeps round ends however it is stretched: a tube as tall as the straight part and a dome as wide
    /// as the capsule at each end. One shorter than it is wide is drawn as a squashed sphere.
    /// </summary>
    void AddCapsule(Stream stream, in Matrix4x4 m, Vector3 ax, Vector3 ay, Vector3 az, float lx, float ly, float lz, int detail, uint color, uint extra)
    {
        float width = 0.5f * (lx + lz);
        if (ly <= width || lx <= 0 || ly <= 0 || lz <= 0) { Emit(stream, meshes[(int)MeshKind.Sphere, detail], m, color, extra); return; }
        float straight = ly - width;
        var up = ay / ly;
        var body = m;
        body.M21 = up.X * straight; body.M22 = up.Y * straight; body.M23 = up.Z * straight;
        Emit(stream, meshes[(int)MeshKind.Tube, detail], body, color, extra);
        var bx = ax * (width / lx); var by = up * width; var bz = az * (width / lz);
        var end = up * (straight * 0.5f);
        var top = new Matrix4x4(bx.X, bx.Y, bx.Z, 0, by.X, by.Y, by.Z, 0, bz.X, bz.Y, bz.Z, 0, 0, 0, 0, 1) { Translation = m.Translation + end };
        Emit(stream, meshes[(int)MeshKind.Dome, detail], top, color, extra);
        // The bottom dome is the top one turned over (a half turn about x), which keeps its faces outward.
        var bottom = new Matrix4x4(bx.X, bx.Y, bx.Z, 0, -by.X, -by.Y, -by.Z, 0, -bz.X, -bz.Y, -bz.Z, 0, 0, 0, 0, 1) { Translation = m.Translation - end };
        Emit(stream, meshes[(int)MeshKind.Dome, detail], bottom, color, extra);
    }

    /// <summary>
    /// Places a mesh by a model matrix into the stream: positions by the matrix, normals by its cofactor. Faces turned
    /// away from the camera are dropped here, and with them the vertices only they used: software renderers pay for
    /// every vertex and triangle they are given, seen or not, and a closed shape turns about half of itself away.
    /// </summary>
    void Emit(Stream s, Mesh mesh, in Matrix4x4 m, uint color, uint extra)
    {
        int n = mesh.Positions.Length, ni = mesh.Indices.Length;
        if (s.VertexCount - s.PieceVertex + n > ushort.MaxValue + 1) ClosePiece(s);
        if (s.VertexCount + n > s.Vertices.Length) Array.Resize(ref s.Vertices, Math.Max(s.Vertices.Length * 2, s.VertexCount + n));
        if (s.IndexCount + ni > s.Indices.Length) Array.Resize(ref s.Indices, Math.Max(s.Indices.Length * 2, s.IndexCount + ni));

        var a = new Vector3(m.M11, m.M12, m.M13); var b = new Vector3(m.M21, m.M22, m.M23); var c = new Vector3(m.M31, m.M32, m.M33);
        var n0 = Vector3.Cross(b, c); var n1 = Vector3.Cross(c, a); var n2 = Vector3.Cross(a, b);
        bool mirrored = Vector3.Dot(a, n0) < 0;
        if (mirrored) { n0 = -n0; n1 = -n1; n2 = -n2; }
        var t = m.Translation;
        var from = eye;
        int bias = s.VertexCount - s.PieceVertex, used = 0, written = 0;
        fixed (Vector3* p = mesh.Positions)
        fixed (Vector3* q = mesh.Normals)
        fixed (ushort* src = mesh.Indices)
        fixed (Vector3* world = scratchPositions)
        fixed (int* slot = scratchSlots)
        fixed (Vertex* dst = &s.Vertices[s.VertexCount])
        fixed (ushort* idx = &s.Indices[s.IndexCount])
        {
            for (int i = 0; i < n; i++)
            {
                var v = p[i];
                world[i] = v.X * a + v.Y * b + v.Z * c + t;
                slot[i] = -1;
            }
            // A mirrored matrix turns the faces inside out; swapping two corners turns them back.
            int second = mirrored ? 2 : 1, third = mirrored ? 1 : 2;
            for (int i = 0; i < ni; i += 3)
            {
                int ia = src[i], ib = src[i + second], ic = src[i + third];
                var pa = world[ia];
                if (Vector3.Dot(Vector3.Cross(world[ib] - pa, world[ic] - pa), pa - from) >= 0) continue;
                for (int corner = 0; corner < 3; corner++)
                {
                    int k = corner == 0 ? ia : corner == 1 ? ib : ic;
                    if (slot[k] < 0)
                    {
                        slot[k] = used;
                        var w = q[k];
                        dst[used++] = new Vertex { Position = world[k], Normal = w.X * n0 + w.Y * n1 + w.Z * n2, Color = color, Params = extra };
                    }
                    idx[written++] = (ushort)(slot[k] + bias);
                }
            }
        }
        s.VertexCount += used;
        s.IndexCount += written;
    }

    static void ClosePiece(Stream s)
    {
        if (s.IndexCount > s.PieceIndex) s.Pieces.Add((s.PieceVertex, s.PieceIndex, s.IndexCount - s.PieceIndex));
        s.PieceVertex = s.VertexCount;
        s.PieceIndex = s.IndexCount;
    }

    void DrawStreams(in Matrix4x4 viewProjection, Lighting light)
    {
        ClosePiece(opaque);
        ClosePiece(seeThrough);
        Rlgl.DrawRenderBatchActive(); // the sky, drawn through raylib's own batch, goes first
        Rlgl.EnableShader(shader.Id);
        // raylib reads a System.Numerics matrix as its own column-major one, so hand it the transpose.
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        var sun = light.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(light.SunDirection) : -Vector3.UnitY;
        SetVec3(sunDirectionLoc, sun);
        SetVec3(sunColorLoc, Colors.Rgb(light.SunColor));
        SetVec3(ambientLoc, Colors.Rgb(light.Ambient));
        SetVec3(fogColorLoc, Colors.Rgb(light.FogColor));
        var fog = new Vector2(light.FogStart, light.FogEnd);
        Rlgl.SetUniform(fogRangeLoc, &fog, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(cameraLoc, eye);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The view's z flip mirrors the picture, so faces towards the camera arrive clockwise: cull the other ones.
        Rlgl.SetCullFace(CullFront);
        DrawStream(opaque);
        Rlgl.DisableDepthMask();
        DrawStream(seeThrough);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    static void DrawStream(Stream s)
    {
        if (s.IndexCount == 0) return;
        Rlgl.EnableVertexArray(s.Vao);
        int vbytes = s.VertexCount * sizeof(Vertex), ibytes = s.IndexCount * sizeof(ushort);
        if (vbytes > s.VboBytes)
        {
            Rlgl.UnloadVertexBuffer(s.Vbo);
            s.VboBytes = s.Vertices.Length * sizeof(Vertex);
            s.Vbo = Rlgl.LoadVertexBuffer(null, s.VboBytes, true);
        }
        if (ibytes > s.EboBytes)
        {
            Rlgl.UnloadVertexBuffer(s.Ebo);
            s.EboBytes = s.Indices.Length * sizeof(ushort);
            s.Ebo = Rlgl.LoadVertexBufferElement(null, s.EboBytes, true); // bound into this vertex array
        }
        fixed (Vertex* v = s.Vertices) Rlgl.UpdateVertexBuffer(s.Vbo, v, vbytes, 0);
        fixed (ushort* i = s.Indices) Rlgl.UpdateVertexBufferElements(s.Ebo, i, ibytes, 0);
        Rlgl.EnableVertexBuffer(s.Vbo);
        foreach (var (firstVertex, firstIndex, count) in s.Pieces)
        {
            int at = firstVertex * sizeof(Vertex);
            Rlgl.SetVertexAttribute(ShapeShader.PositionLocation, 3, GlFloat, false, sizeof(Vertex), at);
            Rlgl.SetVertexAttribute(ShapeShader.NormalLocation, 3, GlFloat, false, sizeof(Vertex), at + 12);
            Rlgl.SetVertexAttribute(ShapeShader.ColorLocation, 4, GlUnsignedByte, true, sizeof(Vertex), at + 24);
            Rlgl.SetVertexAttribute(ShapeShader.ParamsLocation, 4, GlUnsignedByte, true, sizeof(Vertex), at + 28);
            Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in new[] { opaque, seeThrough })
        {
            Rlgl.UnloadVertexBuffer(s.Vbo);
            Rlgl.UnloadVertexBuffer(s.Ebo);
            Rlgl.UnloadVertexArray(s.Vao);
        }
        Raylib.UnloadShader(shader);
    }
}
