using System.Numerics;
using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Platform;
using GameMesh = Tidehall.Platform.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Draws game meshes lit by one sun, a sky/ground ambient and a faint rim, plus soft blob shadows.
/// Create it after the window exists; call Begin, DrawMesh / DrawBlobShadow, End once per 3D pass.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    // What both lit vertex shaders take in.
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n";

    private const string LitVertex = VertexInputs + """
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light of the world: one sun, a sky/ground ambient, a faint rim and the haze of distance,
    // worked out for a surface of normal n at a point of the world; both lit shaders below use it.
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float rimStrength;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec4 shade(vec3 n, vec3 world, vec4 color)
        {
            vec4 base = color * colDiffuse;
            float sun = max(dot(n, lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            float rim = pow(1.0 - clamp(dot(n, toEye / dist), 0.0, 1.0), 3.0) * rimStrength;
            vec3 lit = base.rgb * (ambient + sunColor * sun) + vec3(rim) * (0.6 + 0.4 * sun);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return vec4(mix(lit, fogColor, fog * fog), base.a);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        out vec4 finalColor;

        """ + Lighting + """

        void main() { finalColor = shade(normalize(fragNormal), fragWorld, fragColor); }
        """;

    // The same light worked out at the corners, each face taking the colour of its last corner. The
    // models redrawn every frame are flat-shaded and small on screen: what varies over a face (the rim,
    // the haze) barely changes across one, and a software renderer then fills its pixels with one
    // colour, with nothing to set up or blend across the face.
    private const string VertexLitVertex = VertexInputs + """
        flat out vec4 fragColor;

        """ + Lighting + """

        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = shade(n, (matModel * vec4(vertexPosition, 1.0)).xyz, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>One lit shader program with the places of its light's settings.</summary>
    private sealed class LitShader
    {
        public readonly Shader Shader;
        public Material Material;
        private readonly int _lightDir, _sun, _sky, _ground, _viewPos, _rim, _fogColor, _fogRange;
        public readonly int Mvp, Model, Normal, Diffuse;

        public LitShader(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _sun = Raylib.GetShaderLocation(Shader, "sunColor");
            _sky = Raylib.GetShaderLocation(Shader, "skyAmbient");
            _ground = Raylib.GetShaderLocation(Shader, "groundAmbient");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _rim = Raylib.GetShaderLocation(Shader, "rimStrength");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Model = Raylib.GetShaderLocation(Shader, "matModel");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetLight(WorldRenderer r, Vector3 eye)
        {
            SetVec3(_lightDir, Vector3.Normalize(r.LightDirection));
            SetVec3(_sun, r.SunColor);
            SetVec3(_sky, r.SkyAmbient);
            SetVec3(_ground, r.GroundAmbient);
            SetVec3(_viewPos, eye);
            Raylib.SetShaderValue(Shader, _rim, r.RimStrength, ShaderUniformDataType.Float);
            SetVec3(_fogColor, new Vector3(r.FogColor.r, r.FogColor.g, r.FogColor.b) / 255f);
            Raylib.SetShaderValue(Shader, _fogRange, r.FogRange, ShaderUniformDataType.Vec2);
        }

        private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private const int ShadowTexture = 128;
    private static readonly float[] ShadowRings = { 0f, 0.45f, 0.75f, 1f };
    private static readonly float[] ShadowRingAlpha = { 1f, 0.9f, 0.5f, 0f };

    private readonly LitShader _perPixel, _perVertex;
    private LitShader _lit;
    private readonly Texture2D _shadowDisc;
    private readonly List<GameMesh> _uploaded = new();
    private readonly List<(Matrix4x4 World, float Alpha)> _shadows = new(128);
    private bool _inPass;
    private bool _cull, _viewMirrors;
    private bool? _cullingFront;
    // The pass's matrices as raylib keeps them, the eye in the world, and whether a mesh's shader and vertex array are bound.
    private Matrix4x4 _rlView, _rlProjection, _rlTransform;
    private Vector3 _eye;
    private bool _meshBound;
    private bool _disposed;

    public WorldRenderer()
    {
        _perPixel = new LitShader(LitVertex, LitFragment);
        _perVertex = new LitShader(VertexLitVertex, VertexLitFragment);
        _lit = _perPixel;
        _shadowDisc = BuildShadowDisc();
    }

    /// <summary>Direction towards the sun (from above, slightly front-left of the default view).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.5f));
    public Vector3 SunColor { get; set; } = new(0.5f, 0.47f, 0.4f);
    public Vector3 SkyAmbient { get; set; } = new(0.5f, 0.54f, 0.62f);
    public Vector3 GroundAmbient { get; set; } = new(0.3f, 0.29f, 0.28f);
    public float RimStrength { get; set; } = 0.12f;
    public Color32 FogColor { get; set; } = new(186, 222, 246);
    /// <summary>Distances from the eye where haze starts and where it is complete.</summary>
    public Vector2 FogRange { get; set; } = new(180f, 520f);
    public Color32 ShadowColor { get; set; } = new(20, 30, 45);

    /// <summary>Where on the screen the meshes and shadows drawn are marked (none: not marked).</summary>
    public ScreenDamage? Damage { get; set; }

    /// <summary>Where the models drawn write depth on the screen (their boxes), or null: not marked.</summary>
    public ScreenBoxes? DepthMarks { get; set; }

    private Matrix4x4 _toClip;

    /// <summary>Meshes and shadows are marked on <see cref="Damage"/> and not drawn (outside a pass), as seen through <see cref="MarkFrom"/>.</summary>
    public bool MarkOnly { get; set; }

    public void MarkFrom(Matrix4x4 view, Matrix4x4 projection) => _toClip = view * projection;

    /// <summary>
    /// Starts a 3D pass. With <paramref name="cullBackFaces"/> the faces turned away from the eye are
    /// skipped (for closed meshes redrawn every frame: half the triangles); otherwise both sides draw.
    /// </summary>
    public void Begin(Matrix4x4 view, Matrix4x4 projection, bool cullBackFaces = false)
    {
        if (_inPass) throw new InvalidOperationException("Begin called twice without End");
        _inPass = true;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        // raylib keeps column-vector matrices, the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A left-handed projection mirrors winding: which side is the back follows the sign of the transform.
        _cull = cullBackFaces;
        _toClip = view * projection;
        _viewMirrors = _toClip.GetDeterminant() < 0;
        _cullingFront = null;
        if (_cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        Matrix4x4.Invert(view, out var camToWorld);
        // The models redrawn every frame are lit at their corners; the still scenery (drawn once, into a
        // picture) and the icons are lit pixel by pixel.
        _lit = _cull ? _perVertex : _perPixel;
        _eye = camToWorld.Translation;
        _lit.SetLight(this, _eye);
        _rlView = Rlgl.GetMatrixModelview();
        _rlProjection = Rlgl.GetMatrixProjection();
        _rlTransform = Rlgl.GetMatrixTransform();
    }

    public void DrawMesh(GameMesh mesh, Matrix4x4 world, Color32 tint)
    {
        if (MarkOnly)
        {
            if (mesh.VertexCount > 0) Damage?.AddBox(mesh.BoundsMin, mesh.BoundsMax, world * _toClip);
            return;
        }
        if (!_inPass) throw new InvalidOperationException("DrawMesh outside Begin/End");
        if (mesh.VertexCount == 0) return;
        if (mesh.RendererHandle is not GpuMesh gpu)
        {
            // The models drawn culled (the moving ones) are first seen there; the still scenery and the
            // menus' models never are, and go without the facing sets. The first view's scenery may
            // have been made ready for the upload already, on another thread (see MakeReady).
            var ready = mesh.RendererHandle as PreparedUpload;
            if (ready != null && ready.FacingSets != _cull)
            {
                ready.Free();
                ready = null;
            }
            gpu = ready != null ? Commit(ready) : Upload(mesh, facingSets: _cull);
            mesh.RendererHandle = gpu;
            _uploaded.Add(mesh);
        }
        // A model uploaded for flat drawing only has no normals to blend at most corners: lit pixel by pixel, it goes as it is.
        if (!_cull && gpu.FlatOnly) gpu = gpu.Plain ??= Upload(mesh, facingSets: false);
        var toClip = world * _toClip;
        Damage?.AddBox(mesh.BoundsMin, mesh.BoundsMax, toClip);
        DepthMarks?.AddBox(mesh.BoundsMin, mesh.BoundsMax, toClip);
        if (OutsideView(mesh.BoundsMin, mesh.BoundsMax, toClip)) return;
        DrawCalls++;
        if (_cull)
        {
            // A mirrored model (negative scale) turns its winding over once more.
            float det3 = world.M11 * (world.M22 * world.M33 - world.M23 * world.M32)
                - world.M12 * (world.M21 * world.M33 - world.M23 * world.M31)
                + world.M13 * (world.M21 * world.M32 - world.M22 * world.M31);
            bool front = (det3 < 0) == _viewMirrors;
            if (_cullingFront != front)
            {
                Rlgl.SetCullFace(front ? 0 : 1);
                _cullingFront = front;
            }
        }
        int start = 0, count = gpu.Corners;
        if (_cull && gpu.Facing != null && Matrix4x4.Invert(world, out var toModel))
        {
            int set = FacingSets.SetFor(Vector3.Transform(_eye, toModel) - gpu.Centre, gpu.Radius);
            if (set >= 0) (start, count) = gpu.Facing[set];
        }
        DrawnVertices += count;
        if (count > 0) Draw(gpu, world, tint, start, count);
    }

    /// <summary>True when the box lies wholly beyond one side of the view (nothing of it can reach the screen).</summary>
    private static bool OutsideView(Vector3 min, Vector3 max, in Matrix4x4 toClip)
    {
        int left = 0, right = 0, below = 0, above = 0, behind = 0;
        for (int i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.W <= 0) behind++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || behind == 8;
    }

    /// <summary>
    /// Draws part of an uploaded mesh's index list (all of a plain one) as raylib's DrawMesh draws the
    /// whole: the same matrices worked out the same way. The shader and the vertex array stay bound
    /// from one mesh to the next until something else draws (<see cref="Unbind"/>).
    /// </summary>
    private void Draw(GpuMesh gpu, in Matrix4x4 world, Color32 tint, int start, int count)
    {
        var lit = _lit;
        Rlgl.EnableShader(lit.Shader.Id);
        var color = new Vector4(tint.r / 255f, tint.g / 255f, tint.b / 255f, tint.a / 255f);
        if (lit.Diffuse != -1) Rlgl.SetUniform(lit.Diffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
        var model = Raymath.MatrixMultiply(Matrix4x4.Transpose(world), _rlTransform);
        if (lit.Model != -1) Rlgl.SetUniformMatrix(lit.Model, model);
        if (lit.Normal != -1) Rlgl.SetUniformMatrix(lit.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(lit.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _rlView), _rlProjection));
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        _meshBound = true;
        if (gpu.Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
        else Rlgl.DrawVertexArray(start, count);
    }

    /// <summary>Lets go of the last mesh's shader and vertex array before raylib's own drawing.</summary>
    private void Unbind()
    {
        if (!_meshBound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _meshBound = false;
    }

    /// <summary>
    /// Queues a soft ellipse on the ground under <paramref name="center"/>; shadows are drawn at
    /// <see cref="End"/> so they land on whatever ground was drawn in the pass.
    /// </summary>
    public void DrawBlobShadow(Vector3 center, float width, float length, float yaw, float alpha)
    {
        if (!_inPass && !MarkOnly) throw new InvalidOperationException("DrawBlobShadow outside Begin/End");
        if (alpha <= 0f || width <= 0f || length <= 0f) return;
        var world = Matrix4x4.CreateScale(width * 0.5f, 1f, length * 0.5f)
            * Matrix4x4.CreateRotationY(yaw)
            * Matrix4x4.CreateTranslation(center.X, 0.04f, center.Z);
        Damage?.AddBox(new Vector3(-1, 0, -1), new Vector3(1, 0, 1), world * _toClip);
        if (!MarkOnly) _shadows.Add((world, Math.Clamp(alpha, 0f, 1f)));
    }

    public void End()
    {
        if (!_inPass) throw new InvalidOperationException("End without Begin");
        Unbind();
        if (_shadows.Count > 0)
        {
            // Depth-tested so cars hide their own shadow, but not written so shadows blend softly over
            // each other; each is one quad of the soft-disc picture, all of them in one batch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            var sc = ShadowColor;
            foreach (var (world, alpha) in _shadows)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_shadowDisc.Id);
                Rlgl.Begin(Gl.Quads);
                Rlgl.Color4ub(sc.r, sc.g, sc.b, (byte)(alpha * 255f));
                ShadowCorner(world, -1, -1, 0, 0);
                ShadowCorner(world, -1, 1, 0, 1);
                ShadowCorner(world, 1, 1, 1, 1);
                ShadowCorner(world, 1, -1, 1, 0);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            _shadows.Clear();
        }
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _inPass = false;
    }

    private static void ShadowCorner(in Matrix4x4 world, float x, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, 0, z), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Frees the uploaded copy of one mesh (for meshes the game stops using).</summary>
    public void Release(GameMesh mesh)
    {
        if (mesh.RendererHandle is GpuMesh gpu)
        {
            Raylib.UnloadMesh(gpu.Mesh);
            if (gpu.Plain != null) Raylib.UnloadMesh(gpu.Plain.Mesh);
            mesh.RendererHandle = null;
        }
        _uploaded.Remove(mesh);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _uploaded.ToArray()) Release(m);
        Raylib.UnloadShader(_perPixel.Shader);
        Raylib.UnloadShader(_perVertex.Shader);
        Raylib.UnloadTexture(_shadowDisc);
    }

    /// <summary>
    /// Uploads a mesh as indexed triangles: the corners that triangles share (same place, normal and
    /// colour, as the two halves of a flat quad do) are stored and shaded once. A mesh with more
    /// distinct corners than 16-bit indices reach goes up as the plain triangle list. A mesh for the
    /// culled pass gets its facing sets, and is drawn there only, lit at the corners and flat: a triangle
    /// takes its light from its last corner alone, so its other corners share whatever corner lies at
    /// their place (see <see cref="SharedCorners.ShareByPlace"/>): about a quarter fewer to shade.
    /// </summary>
    private static GpuMesh Upload(GameMesh mesh, bool facingSets) => Commit(Prepare(mesh, facingSets));

    /// <summary>
    /// Makes a mesh ready to go up when it is first drawn (<see cref="DrawMesh"/> then only hands
    /// the driver its arrays): the processor's half of the upload, which needs no window and can be
    /// done on any thread before the first frame, while the window opens. <paramref name="culled"/>:
    /// with its facing sets, for the culled pass (the moving models); a mesh first drawn in the other
    /// pass than it was made ready for is made again.
    /// </summary>
    public static void MakeReady(GameMesh mesh, bool culled)
    {
        if (mesh.VertexCount == 0 || mesh.RendererHandle != null) return;
        mesh.RendererHandle = Prepare(mesh, facingSets: culled);
    }

    /// <summary>A mesh's arrays laid out for the driver (in raylib's allocations) and what is known of it, not uploaded yet.</summary>
    private sealed class PreparedUpload
    {
        public RlMesh Rl;
        public bool Indexed, FacingSets;
        public int Corners;
        public (int Start, int Count)[]? Facing;
        public Vector3 Centre;
        public float Radius;

        /// <summary>Lets go of the arrays (raylib's allocator made them).</summary>
        public void Free()
        {
            if (Rl.Vertices != null) { Raylib.MemFree(Rl.Vertices); Rl.Vertices = null; }
            if (Rl.Normals != null) { Raylib.MemFree(Rl.Normals); Rl.Normals = null; }
            if (Rl.Colors != null) { Raylib.MemFree(Rl.Colors); Rl.Colors = null; }
            if (Rl.Indices != null) { Raylib.MemFree(Rl.Indices); Rl.Indices = null; }
        }
    }

    private static PreparedUpload Prepare(GameMesh mesh, bool facingSets)
    {
        int n = mesh.VertexCount;
        using var remap = new ScratchInts(n);
        using var firstOf = new ScratchInts(n);
        return Prepare(mesh, remap.Span, firstOf.Span, facingSets);
    }

    private static PreparedUpload Prepare(GameMesh mesh, Span<int> remap, Span<int> firstOf, bool facingSets)
    {
        int n = mesh.VertexCount;
        var (positions, normals, colors) = mesh.Data;
        int corners = SharedCorners.Find(positions, normals, colors, remap, firstOf);
        if (facingSets) corners = SharedCorners.ShareByPlace(positions, remap, firstOf, corners);
        bool indexed = corners <= ushort.MaxValue + 1 && corners < n;
        int count = indexed ? corners : n;
        var rl = new RlMesh { VertexCount = count, TriangleCount = n / 3 };
        // raylib frees these with its own allocator in UnloadMesh.
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int v = 0; v < count; v++)
        {
            int i = indexed ? firstOf[v] : v;
            var p = positions[i];
            var nr = normals[i];
            var c = colors[i];
            rl.Vertices[v * 3] = p.X; rl.Vertices[v * 3 + 1] = p.Y; rl.Vertices[v * 3 + 2] = p.Z;
            rl.Normals[v * 3] = nr.X; rl.Normals[v * 3 + 1] = nr.Y; rl.Normals[v * 3 + 2] = nr.Z;
            rl.Colors[v * 4] = c.r; rl.Colors[v * 4 + 1] = c.g; rl.Colors[v * 4 + 2] = c.b; rl.Colors[v * 4 + 3] = c.a;
        }
        (int Start, int Count)[]? facing = null;
        if (indexed)
        {
            // The whole mesh's triangles first, then those of each facing set (see FacingSets).
            facing = facingSets ? new (int, int)[FacingSets.Count] : null;
            int total = n * (facing == null ? 1 : 1 + facing.Length);
            var indices = (ushort*)Raylib.MemAlloc((uint)(total * sizeof(ushort)));
            var all = new Span<ushort>(indices, total);
            for (int i = 0; i < n; i++) all[i] = (ushort)remap[i];
            int end = facing == null ? n : FacingSets.Build(positions, all[..n], all, n, facing, mesh.Data.SeenIn);
            rl.Indices = indices;
            rl.TriangleCount = end / 3;
        }
        var ready = new PreparedUpload { Rl = rl, Indexed = indexed, FacingSets = facingSets, Corners = n, Facing = facing, Centre = (mesh.BoundsMin + mesh.BoundsMax) / 2 };
        foreach (var p in positions) ready.Radius = MathF.Max(ready.Radius, Vector3.Distance(p, ready.Centre));
        // The game's own copy does not stay, where it can be read again (a mesh of the asset cache).
        mesh.Release();
        return ready;
    }

    private static GpuMesh Commit(PreparedUpload ready)
    {
        var rl = ready.Rl;
        Raylib.UploadMesh(ref rl, false);
        ready.Rl = rl;
        // The GPU has its copy: the processor's goes (the index list too: these meshes are drawn by
        // range, not through raylib's DrawMesh, which needs it).
        ready.Free();
        rl = ready.Rl;
        UploadedVertices += rl.VertexCount;
        return new GpuMesh(rl, ready.Indexed, ready.Corners) { Facing = ready.Facing, FlatOnly = ready.FacingSets && ready.Indexed, Centre = ready.Centre, Radius = ready.Radius };
    }

    /// <summary>Meshes drawn so far (all passes).</summary>
    public static long DrawCalls { get; private set; }

    /// <summary>Vertices uploaded so far (all passes).</summary>
    public static long UploadedVertices { get; private set; }

    /// <summary>Vertices of the meshes drawn so far (all passes).</summary>
    public static long DrawnVertices { get; private set; }

    /// <summary>
    /// The soft disc every blob shadow is drawn with: white, its alpha falling from the middle to the
    /// rim through the given rings (linear between them), filling the texture edge to edge.
    /// </summary>
    private static Texture2D BuildShadowDisc()
    {
        const int n = ShadowTexture;
        var data = (byte*)Raylib.MemAlloc(n * n * 2);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                data[2 * (y * n + x)] = 255;
                data[2 * (y * n + x) + 1] = (byte)MathF.Round(ShadowAlphaAt(MathF.Sqrt(dx * dx + dy * dy)) * 255f);
            }
        var image = new Image { Data = data, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        // The smaller levels are made here on the processor: the driver's own mipmap pass would first
        // compile a shader for it (over a tenth of a second under a software renderer, at start-up).
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The shadow's opacity at <paramref name="r"/> (0 middle, 1 rim) of its radius.</summary>
    internal static float ShadowAlphaAt(float r)
    {
        if (r >= 1f) return 0f;
        for (int i = 1; i < ShadowRings.Length; i++)
            if (r <= ShadowRings[i])
            {
                float t = (r - ShadowRings[i - 1]) / (ShadowRings[i] - ShadowRings[i - 1]);
                return ShadowRingAlpha[i - 1] + (ShadowRingAlpha[i] - ShadowRingAlpha[i - 1]) * t;
            }
        return 0f;
    }

    internal static Color ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);
}
