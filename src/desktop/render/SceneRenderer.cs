using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// Draws every shown shape of a world from its first shown camera, after painting the sky behind it. The unit
/// meshes are made once. Each frame every visible shape goes, by its model matrix, either into an instanced draw of
/// its mesh or, for small meshes, into one stream the CPU places in the world (see <see cref="UnitMesh"/>). What
/// reaches the renderer is kept small: shapes out of view are skipped, and round shapes small on screen use meshes
/// with fewer segments. Opaque shapes go first; see-through ones after, without writing depth.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Projected radius, in pixels, above which round shapes use the finest mesh, and above which the middle one
    /// (each level then strays at most about 1.5 pixels from a true circle).</summary>
    public const float FineDetailPixels = 32f, MiddleDetailPixels = 12f;

    const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// Flat-faced opaque shapes drawn after the others: those with a bounding radius past <see cref="BackdropRadius"/>
    /// metres (the desert floor) and those wholly past <see cref="BackdropDistance"/> metres (the skyline's mesas):
    /// they lie behind most of the rest, whose pixels they then fail the depth test on instead of being filled under
    /// them first (a software renderer pays for every pixel filled).
    /// </summary>
    public const float BackdropRadius = 300f, BackdropDistance = 120f;
    enum Pass { Opaque, Mirrored, SeeThrough, Count }

    readonly ShapeShader shader = new();
    readonly UnitMesh[,] meshes = new UnitMesh[(int)MeshKind.Count, ShapeMeshes.DetailLevels];
    readonly InstanceBatch?[,,] instances = new InstanceBatch?[(int)MeshKind.Count, ShapeMeshes.DetailLevels, (int)Pass.Count];
    readonly WorldStream opaque, seeThrough, backdrop;
    readonly Lighting defaultLighting = new();
    Vector3 eye, viewForward;
    float drawDistance = float.PositiveInfinity;
    float focalPixels;
    bool disposed;

    /// <summary>Shapes drawn and skipped by the last frame, and the vertices handed to OpenGL (benchmark and curious developers).</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }
    public int LastVertices { get; private set; }

    /// <summary>The world's latest tick and how far the display stands past it (see <see cref="DrawBlend"/>);
    /// a blend of 1 draws everything where it stands.</summary>
    public long BlendTick { get; set; } = -1;

    /// <summary>The quality preset's share of the fog distance (0.5 to 1): shapes past the fog's end are not drawn.</summary>
    public float FogScale { get; set; } = 1f;
    /// <summary>Of every three pieces' desert dressing ("Scenery" objects), how many are drawn (1 to 3).</summary>
    public int SceneryOfThree { get; set; } = 3;
    public const string SceneryObjectName = "Scenery";
    /// <summary>Whether the soft blob shadows under the cowboy and the props are drawn (objects named "BlobShadow").</summary>
    public bool BlobShadows { get; set; } = true;
    public const string BlobShadowObjectName = "BlobShadow";
    /// <summary>A soft dark disc on the ground under every figure (the cowboy, bandits): the quality preset's shadow blobs.</summary>
    public bool ShadowBlobs { get; set; }
    /// <summary>Across a blob, metres; how far below a figure the ground is looked for; how dark a blob is.</summary>
    public const float BlobDiameter = 1.1f, BlobReach = 6f, BlobDarkness = 0.38f;
    static readonly Look BlobLook = new(Pack(new Rgba(0, 0, 0, BlobDarkness)), 0, true);

    /// <summary>When set, gives the colour each shape is drawn in (the colour-safe hazards), from its object and own colour.</summary>
    public Func<SceneObject, Rgba, Rgba>? Recolour { get; set; }
    public float Blend { get; set; } = 1f;

    public SceneRenderer()
    {
        int largest = 0;
        for (int k = 0; k < (int)MeshKind.Count; k++)
            for (int d = 0; d < ShapeMeshes.DetailLevels; d++)
            {
                var mesh = meshes[k, d] = new UnitMesh(ShapeMeshes.Build((MeshKind)k, d));
                largest = Math.Max(largest, mesh.Positions.Length);
                if (mesh.Instanced)
                    for (int p = 0; p < (int)Pass.Count; p++) instances[k, d, p] = new InstanceBatch(mesh);
            }
        opaque = new WorldStream(largest);
        seeThrough = new WorldStream(largest);
        backdrop = new WorldStream(largest);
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
        var light = Scaled(lighting ?? defaultLighting);
        if (camera == null) { DrawSky(light, width, height, null); LastDrawn = LastCulled = LastVertices = 0; return; }

        var (eyeAt, eyeTurn) = DrawBlend.View(camera, BlendTick, Blend);
        eye = eyeAt;
        viewForward = Vector3.Transform(Vector3.UnitZ, eyeTurn);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        focalPixels = height * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        var view = ViewMath.View(eye, eyeTurn);
        var projection = ViewMath.Perspective(fov, height > 0 ? (float)width / height : 1, camera.Near, camera.Far);
        var viewProjection = view * projection;
        var horizon = ViewMath.ToScreen(eye + Flat(viewForward) * camera.Far, viewProjection, new Vector2(width, height));
        drawDistance = FogScale >= 1f ? float.PositiveInfinity : light.FogEnd + 10f;
        blobFrame++;
        Collect(world, new Frustum(viewProjection));
        skyCover = FloorCover(viewProjection, camera, width, height);
        DrawShapes(viewProjection, light, width, height, horizon);
    }

    Matrix4x4 floorMatrix;
    bool haveFloor;
    float skyCover = float.PositiveInfinity;
    /// <summary>Pixels of margin kept above the line below which the floor covers the window.</summary>
    const float CoverMargin = 8f;

    /// <summary>
    /// The window row below which a level floor (the first opaque plane past <see cref="BackdropRadius"/>, facing up)
    /// covers every pixel, so the sky need not be drawn there: a level line on the floor at one view depth is straight
    /// on screen, and below it the window shows floor nearer than that depth. Infinity when there is no such floor.
    /// </summary>
    float FloorCover(in Matrix4x4 viewProjection, Camera camera, int width, int height)
    {
        if (!haveFloor || height <= 0) return float.PositiveInfinity;
        var m = floorMatrix;
        var up = new Vector3(m.M21, m.M22, m.M23);
        if (up.Y <= 0 || MathF.Abs(up.X) > 1e-3f * up.Y || MathF.Abs(up.Z) > 1e-3f * up.Y) return float.PositiveInfinity;
        if (!Matrix4x4.Invert(m, out var toFloor)) return float.PositiveInfinity;
        float floorY = m.M42, below = eye.Y - floorY;
        var flat = Flat(viewForward);
        float along = Vector3.Dot(flat, viewForward);
        if (below <= 0 || along < 0.05f) return float.PositiveInfinity;
        if (!OnFloor(eye, toFloor)) return float.PositiveInfinity;
        // The level line on the floor at view depth d: X with (X − eye)·forward = d. The floor is a convex square, so
        // with the eye's foot and both ends of that line (as wide as the view there) on it, every floor point nearer
        // than d in view is on it: the nearest such line to the far plane is used.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float widthFactor = 1.5f * tanY * width / height;
        Vector3 a = default, b = default;
        bool found = false;
        for (float d = camera.Far * 0.98f; d > camera.Near * 10; d *= 0.85f)
        {
            var centre = new Vector3(eye.X, floorY, eye.Z) + flat * ((d + below * viewForward.Y) / along);
            a = centre - right * (d * widthFactor);
            b = centre + right * (d * widthFactor);
            if (OnFloor(a, toFloor) && OnFloor(b, toFloor)) { found = true; break; }
        }
        if (!found) return float.PositiveInfinity;
        var window = new Vector2(width, height);
        if (ViewMath.ToScreen(a, viewProjection, window) is not { } pa || ViewMath.ToScreen(b, viewProjection, window) is not { } pb
            || MathF.Abs(pb.X - pa.X) < 1f) return float.PositiveInfinity;
        float slope = (pb.Y - pa.Y) / (pb.X - pa.X);
        float atLeft = pa.Y - slope * pa.X, atRight = atLeft + slope * width;
        return MathF.Max(atLeft, atRight) + CoverMargin;
    }

    static bool OnFloor(Vector3 p, in Matrix4x4 toFloor)
    {
        var local = Vector3.Transform(p, toFloor);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    readonly Lighting scaledLight = new();

    /// <summary>The scene's light with the fog pulled in by <see cref="FogScale"/>.</summary>
    Lighting Scaled(Lighting l)
    {
        if (FogScale >= 1f) return l;
        var s = scaledLight;
        s.SunDirection = l.SunDirection; s.SunColor = l.SunColor; s.Ambient = l.Ambient;
        s.SkyTop = l.SkyTop; s.SkyHorizon = l.SkyHorizon; s.FogColor = l.FogColor;
        s.FogStart = l.FogStart * FogScale; s.FogEnd = l.FogEnd * FogScale;
        return s;
    }

    static Vector3 Flat(Vector3 forward)
    {
        var f = new Vector3(forward.X, 0, forward.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    /// <summary>
    /// A vertical gradient from the top of the window to the horizon, and the fog colour below it. Behind the shapes
    /// it is drawn after them at the far end of the depth range with the depth test on, so the pixels they cover are
    /// never filled twice (on a software renderer the frame is paid in pixels filled); the window is then never
    /// cleared to a colour either, only its depth.
    /// </summary>
    static void DrawSky(Lighting light, int width, int height, Vector2? horizonPoint, bool behindShapes = false, float cover = float.PositiveInfinity)
    {
        var top = Colors.ToRaylib(light.SkyTop);
        var horizon = Colors.ToRaylib(light.SkyHorizon);
        var fog = Colors.ToRaylib(light.FogColor);
        if (behindShapes)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
        }
        // Below the floor's cover line the floor fills every pixel: the fog band stops there.
        float bottom = MathF.Min(height, MathF.Ceiling(cover));
        if (horizonPoint is not { } hp || hp.Y >= height) Band(0, height, width, top, horizon);
        else if (hp.Y <= 0) { if (bottom > 0) Band(0, bottom, width, fog, fog); }
        else
        {
            float h = MathF.Ceiling(hp.Y);
            Band(0, h, width, top, horizon);
            // Stopped short, the gradient keeps its colours: the band ends in the colour it has at that row.
            if (bottom > h) Band(h, bottom, width, horizon, bottom >= height ? fog : Colors.ToRaylib(Rgba.Lerp(light.SkyHorizon, light.FogColor, (bottom - h) / (height - h))));
        }
        Rlgl.DrawRenderBatchActive();
        if (behindShapes)
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>Depth of the sky in raylib's 2D projection (orthographic, near 0, far 1): just short of the far end, behind anything the camera reaches.</summary>
    const float SkyDepth = -0.99999f;

    static void Band(float y0, float y1, float width, Color from, Color to)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(from.R, from.G, from.B, from.A);
        Rlgl.Vertex3f(0, y0, SkyDepth);
        Rlgl.Color4ub(to.R, to.G, to.B, to.A);
        Rlgl.Vertex3f(0, y1, SkyDepth);
        Rlgl.Vertex3f(width, y1, SkyDepth);
        Rlgl.Color4ub(from.R, from.G, from.B, from.A);
        Rlgl.Vertex3f(width, y0, SkyDepth);
        Rlgl.End();
    }

    void Collect(World world, in Frustum frustum)
    {
        opaque.Clear();
        seeThrough.Clear();
        backdrop.Clear();
        haveFloor = false;
        foreach (var batch in instances) batch?.Clear();
        int drawn = 0, culled = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            // Thinned by whole pieces' dressing, so no cactus loses an arm.
            if (SceneryOfThree < 3 && o.Name == SceneryObjectName && (o.GetHashCode() & 0x7fffffff) % 3 >= SceneryOfThree) continue;
            if (!BlobShadows && o.Name == BlobShadowObjectName) continue;
            for (int j = 0; j < comps.Count; j++)
            {
                if (ShadowBlobs && comps[j] is Rig { Enabled: true, HasOwnShadow: false } rig) AddBlob(rig, o, frustum);
                if (comps[j] is not Shape s || !s.Enabled || s.Color.A <= 0) continue;
                var m = DrawBlend.Matrix(s, BlendTick, Blend);
                var ax = new Vector3(m.M11, m.M12, m.M13);
                var ay = new Vector3(m.M21, m.M22, m.M23);
                var az = new Vector3(m.M31, m.M32, m.M33);
                float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
                var centre = m.Translation;
                // Every unit shape fits in the unit cube, so half the sum of the axis lengths bounds it.
                float radius = 0.5f * (lx + ly + lz);
                if (!frustum.SphereVisible(centre, radius) || Vector3.Distance(centre, eye) - radius > drawDistance && s.Emissive < 1f) { culled++; continue; }
                drawn++;
                int detail = Detail(centre, 0.5f * MathF.Max(lx, MathF.Max(ly, lz)));
                var color = Recolour == null ? s.Color : Recolour(o, s.Color);
                var look = new Look(Pack(color), s.Emissive, color.A < 0.999f);
                if ((radius > BackdropRadius || Vector3.Distance(centre, eye) - radius > BackdropDistance) && !look.SeeThrough && s.Kind is ShapeKind.Plane or ShapeKind.Box)
                {
                    if (s.Kind == ShapeKind.Plane && radius > BackdropRadius && !haveFloor) { floorMatrix = m; haveFloor = true; }
                    backdrop.Add(meshes[(int)(s.Kind == ShapeKind.Plane ? MeshKind.Plane : MeshKind.Box), 0], m, look.Color, (uint)Byte(look.Emissive), eye);
                    continue;
                }
                switch (s.Kind)
                {
                    case ShapeKind.Capsule: AddCapsule(m, ax, ay, az, lx, ly, lz, detail, look); break;
                    case ShapeKind.Box: Add(MeshKind.Box, 0, m, look); break;
                    case ShapeKind.Plane: Add(MeshKind.Plane, 0, m, look); break;
                    case ShapeKind.Cylinder: Add(MeshKind.Cylinder, detail, m, look); break;
                    case ShapeKind.Sphere: Add(MeshKind.Sphere, detail, m, look); break;
                    case ShapeKind.Cone: Add(MeshKind.Cone, detail, m, look); break;
                }
            }
        }
        LastDrawn = drawn;
        LastCulled = culled;
    }

    readonly record struct Look(uint Color, float Emissive, bool SeeThrough);

    /// <summary>Seconds for a figure's ground to catch up with it going up: far longer than a jump, so a jumping
    /// figure leaves its blob on the road, and a figure that climbs (a revival, a ramp) soon has it back under him.</summary>
    const float GroundRiseSeconds = 2f;
    long blobFrame;

    /// <summary>
    /// A blob on the ground under a figure. The road has no floor volume to look down to, so the ground is where the
    /// figure's feet have been lately: it drops with him at once and follows him up only slowly.
    /// </summary>
    void AddBlob(Rig rig, SceneObject figure, in Frustum frustum)
    {
        var feet = figure.Placement.Position;
        float dt = rig.HostGroundFrame == blobFrame - 1 ? FrameSeconds : 1f;
        rig.HostGroundFrame = blobFrame;
        ref float ground = ref rig.HostGroundY;
        if (float.IsNaN(ground) || feet.Y < ground || dt >= 1f) ground = feet.Y;
        else ground += (feet.Y - ground) * MathF.Min(1f, dt / GroundRiseSeconds);
        var centre = new Vector3(feet.X, ground + 0.03f, feet.Z);
        if (!frustum.SphereVisible(centre, BlobDiameter)) return;
        var m = Matrix4x4.CreateScale(BlobDiameter, 0.01f, BlobDiameter) * Matrix4x4.CreateTranslation(centre);
        Add(MeshKind.Cylinder, 1, m, BlobLook);
    }

    /// <summary>Seconds since the last drawing, for the blobs' ground (the host sets it; 1/60 unless told).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>How finely to draw a round shape: by the radius it covers on screen.</summary>
    int Detail(Vector3 centre, float radius)
    {
        float depth = MathF.Max(Vector3.Dot(centre - eye, viewForward), 0.01f);
        float pixels = radius * focalPixels / depth;
        return pixels > FineDetailPixels ? 0 : pixels > MiddleDetailPixels ? 1 : 2;
    }

    static uint Pack(Rgba c) => (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
    static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void Add(MeshKind kind, int detail, in Matrix4x4 m, Look look)
    {
        var mesh = meshes[(int)kind, detail];
        if (!mesh.Instanced)
        {
            uint extra = (uint)Byte(look.Emissive);
            (look.SeeThrough ? seeThrough : opaque).Add(mesh, m, look.Color, extra, eye);
            return;
        }
        var pass = look.SeeThrough ? Pass.SeeThrough : m.GetDeterminant() < 0 ? Pass.Mirrored : Pass.Opaque;
        instances[(int)kind, detail, (int)pass]!.Add(m, look.Color, Math.Clamp(look.Emissive, 0f, 1f));
    }

    /// <summary>
    /// A capsule keeps round ends however it is stretched: a tube as tall as the straight part and a dome as wide
    /// as the capsule at each end. One shorter than it is wide is drawn as a squashed sphere.
    /// </summary>
    void AddCapsule(in Matrix4x4 m, Vector3 ax, Vector3 ay, Vector3 az, float lx, float ly, float lz, int detail, Look look)
    {
        float width = 0.5f * (lx + lz);
        if (ly <= width || lx <= 0 || ly <= 0 || lz <= 0) { Add(MeshKind.Sphere, detail, m, look); return; }
        float straight = ly - width;
        var up = ay / ly;
        var body = m;
        body.M21 = up.X * straight; body.M22 = up.Y * straight; body.M23 = up.Z * straight;
        Add(MeshKind.Tube, detail, body, look);
        var bx = ax * (width / lx); var by = up * width; var bz = az * (width / lz);
        var end = up * (straight * 0.5f);
        var top = new Matrix4x4(bx.X, bx.Y, bx.Z, 0, by.X, by.Y, by.Z, 0, bz.X, bz.Y, bz.Z, 0, 0, 0, 0, 1) { Translation = m.Translation + end };
        Add(MeshKind.Dome, detail, top, look);
        // The bottom dome is the top one turned over (a half turn about x), which keeps its faces outward.
        var bottom = new Matrix4x4(bx.X, bx.Y, bx.Z, 0, -by.X, -by.Y, -by.Z, 0, -bz.X, -bz.Y, -bz.Z, 0, 0, 0, 0, 1) { Translation = m.Translation - end };
        Add(MeshKind.Dome, detail, bottom, look);
    }

    void DrawShapes(in Matrix4x4 viewProjection, Lighting light, int width, int height, Vector2? horizon)
    {
        Rlgl.DrawRenderBatchActive(); // anything raylib still holds goes first
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The view's z flip mirrors the picture, so faces towards the camera arrive clockwise: cull the other ones.
        Rlgl.SetCullFace(CullFront);
        shader.Use(forInstances: false, viewProjection, light, eye);
        opaque.Draw();
        shader.Use(forInstances: true, viewProjection, light, eye);
        DrawInstances(Pass.Opaque);
        Rlgl.SetCullFace(CullBack); // a mirrored model matrix mirrors once more
        DrawInstances(Pass.Mirrored);
        Rlgl.SetCullFace(CullFront);
        shader.Use(forInstances: false, viewProjection, light, eye);
        backdrop.Draw();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawSky(light, width, height, horizon, behindShapes: true, cover: skyCover);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableDepthMask();
        shader.Use(forInstances: true, viewProjection, light, eye);
        DrawInstances(Pass.SeeThrough);
        shader.Use(forInstances: false, viewProjection, light, eye);
        seeThrough.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();

        int vertices = opaque.Vertices + seeThrough.Vertices + backdrop.Vertices;
        foreach (var batch in instances) vertices += batch?.Vertices ?? 0;
        LastVertices = vertices;
    }

    void DrawInstances(Pass pass)
    {
        for (int k = 0; k < (int)MeshKind.Count; k++)
            for (int d = 0; d < ShapeMeshes.DetailLevels; d++)
                instances[k, d, (int)pass]?.Draw();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var batch in instances) batch?.Dispose();
        foreach (var mesh in meshes) mesh.Dispose();
        opaque.Dispose();
        seeThrough.Dispose();
        backdrop.Dispose();
        shader.Dispose();
    }
}
