using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Platform;
using Tidehall.Scene;
using GameMesh = Tidehall.Platform.Mesh;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Draws a scene as the game describes it: the world through the main camera (meshes, blob shadows,
/// particles, floating labels), then every shown UI canvas in sort order (panels, icons, fills,
/// texts, 3D models inside UI elements), with masks as scissor rectangles.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly WorldRenderer _world = new();
    private readonly UiPainter _ui;
    private readonly ShapeAtlas _shapes = new();
    private readonly GameMesh _particleCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("particle");
    // Room for a full track's labels from the start: the lists never grow while the game runs.
    private readonly List<TextLabel3D> _labels = new(256);
    private readonly List<SpriteRenderer> _sprites = new(64);
    private readonly List<SceneObject> _canvases = new();
    private readonly Stack<UiRect> _scissors = new();
    private Platform.Camera? _camera;
    private int _width, _height;
    private float _time;

    public SceneRenderer(FontAtlas font)
    {
        _ui = new UiPainter(font);
        UiPainter.Shapes = _shapes;
        _world.LightDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));
    }

    public UiPainter Painter => _ui;

    /// <summary>True when the screen has one sample a pixel, so the scenery picture can be copied instead of drawn.</summary>
    public bool CopyByBlit { get; set; }

    /// <summary>
    /// The screen keeps the last frame when the next begins (it is shown by copying, not swapped), so
    /// a frame puts back from the scenery picture only what the last one drew over, and reports what
    /// it changed (<see cref="Changed"/>). The menus and the HUD are left on the screen while they and
    /// everything under them stay as they were. Needs <see cref="CopyByBlit"/>.
    /// </summary>
    public bool TracksDamage { get; set; }

    /// <summary>The next frame is drawn whole (the screen's pixels are not the last frame's).</summary>
    public void Invalidate()
    {
        _worldBefore.Reset(0, 0);
        _uiShown.Reset(0, 0);
    }

    /// <summary>What the last frame changed on the screen: the whole screen unless damage is tracked.</summary>
    public ScreenDamage Changed => _changed;

    /// <summary>Elements of the menus and the HUD drawn, and left on the screen as the last frame drew them.</summary>
    public long UiDrawn { get; private set; }
    public long UiKept { get; private set; }

    // Where this frame's and the last frame's world (models, shadows, labels) lies; where the menus
    // and the HUD on the screen lie, and what this frame draws of them; what must be put back now.
    private ScreenDamage _worldDrawn = new(), _worldBefore = new();
    private ScreenDamage _uiDrawn = new(), _uiShown = new();
    private readonly ScreenDamage _worldAhead = new(), _uiRedo = new(), _putBack = new(), _scratch = new();
    private readonly ScreenDamage _changed = new();
    private ScreenDamage? _marks;
    private readonly List<PixelRect> _restore = new(64);
    private bool _restoredAll, _marking, _partialUi;

    // What one more rectangle costs, in pixels copied: a copy call against a plain memory copy.
    private const long RestoreSlack = 4_000;

    public void Draw(Platform.Scene scene, int width, int height, float time)
    {
        _width = width;
        _height = height;
        _time = time;
        _modelViews = 0;
        _ui.Icons.BeginFrame();
        _camera = scene.MainCamera;
        bool world = _camera != null && _camera.IsAttached;
        bool tracking = TracksDamage && CopyByBlit && world;
        _worldDrawn.Reset(width, height);
        _uiDrawn.Reset(width, height);
        _restoredAll = true;
        _partialUi = tracking && PlanUi(scene);
        if (tracking) PlanPutBack();
        Route(tracking ? _worldDrawn : null);
        // A copied scenery picture covers the whole screen: only the depth is cleared, after it.
        if (!world || !CopyByBlit) Raylib.ClearBackground(new Color(186, 222, 246, 255));
        if (world) DrawWorld(scene);
        if (_restoredAll) _partialUi = false;
        Route(tracking ? _uiDrawn : null);
        _stampIndex = 0;
        DrawUi(scene);
        Route(null);
        if (_partialUi) UiKept += _redo.Count - _redoCount;
        UiDrawn += _partialUi ? _redoCount : _stamps.Count;
        // What the screen shows now differs from the last frame where either frame drew.
        _changed.Reset(width, height);
        if (!tracking || _restoredAll) _changed.AddAll();
        else
        {
            _changed.UnionWith(_putBack);
            _changed.UnionWith(_worldDrawn);
            _changed.UnionWith(_uiDrawn);
        }
        if (!tracking) { _worldDrawn.AddAll(); _uiDrawn.AddAll(); }
        (_worldDrawn, _worldBefore) = (_worldBefore, _worldDrawn);
        // The elements left on the screen stay where they were: what shows of the menus is both.
        if (_partialUi) _uiShown.UnionWith(_uiDrawn);
        else (_uiDrawn, _uiShown) = (_uiShown, _uiDrawn);
    }

    private void Route(ScreenDamage? marks)
    {
        _marks = marks;
        _world.Damage = marks;
        _ui.Damage = marks;
    }

    /// <summary>
    /// Works out which elements of the menus and the HUD this frame must draw again, by walking the
    /// scene as drawing does, marking without drawing: those that would look otherwise than the last
    /// frame drew them (place, clipping, colour, text, fill), those the world of the last or of this
    /// frame reaches under, and, as each of those goes back to the scenery under it, every element
    /// overlapping them in turn. The others stay on the screen as they are. False: all are drawn
    /// (the menus are not the same elements, or something in them moves by itself).
    /// </summary>
    private bool PlanUi(Platform.Scene scene)
    {
        // The walk is made every frame, so what it is compared with is always the last frame's.
        (_stamps, _stampsBefore) = (_stampsBefore, _stamps);
        (_boxes, _boxesBefore) = (_boxesBefore, _boxes);
        _stamps.Clear();
        _boxes.Clear();
        _marking = true;
        try
        {
            _uiMoves = false;
            _world.MarkOnly = _ui.MarkOnly = true;
            _worldAhead.Reset(_width, _height);
            Route(_worldAhead);
            MarkWorld(scene);
            _scratch.Reset(_width, _height);
            Route(_scratch);
            DrawUi(scene);
        }
        finally
        {
            _marking = false;
            _world.MarkOnly = _ui.MarkOnly = false;
            Route(null);
        }
        int icons = _ui.Icons.Count;
        bool iconsSame = icons == _iconsBefore;
        _iconsBefore = icons;
        var shown = _uiShown;
        int n = _stamps.Count;
        if (_uiMoves || !iconsSame || _scratch.All || _worldAhead.All || n != _stampsBefore.Count) return false;
        if (shown.Width != _width || shown.Height != _height || shown.All || _worldBefore.Width != _width) return false;
        _redo.Clear();
        _uiRedo.Reset(_width, _height);
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(_stamps[i].Element, _stampsBefore[i].Element)) return false;
            bool changed = _stamps[i] != _stampsBefore[i];
            _redo.Add(changed);
            if (changed) RedoAt(i);
        }
        Spread();
        return true;
    }

    /// <summary>Until nothing more joins: an element under the world, or touching a part that goes back, goes back whole too.</summary>
    private void Spread()
    {
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < _redo.Count; i++)
            {
                if (_redo[i]) continue;
                var b = _boxes[i];
                if (!_uiRedo.Touches(b) && !_worldAhead.Touches(b) && !_worldBefore.Touches(b)) continue;
                _redo[i] = true;
                RedoAt(i);
                grew = true;
            }
        }
        _redoCount = 0;
        foreach (bool r in _redo) if (r) _redoCount++;
    }

    /// <summary>
    /// What goes back from the scenery picture before drawing: the last frame's world and the menus
    /// drawn again, in rectangles joined where that is cheaper. A joined rectangle also covers a
    /// little that was not marked: an element left on the screen that it reaches is drawn again too.
    /// </summary>
    private void PlanPutBack()
    {
        while (true)
        {
            _putBack.CopyFrom(_worldBefore);
            _putBack.UnionWith(_partialUi ? _uiRedo : _uiShown);
            _putBack.Rects(_restore, RestoreSlack);
            if (!_partialUi) return;
            bool grew = false;
            for (int i = 0; i < _redo.Count; i++)
            {
                if (_redo[i] || !Overlaps(_restore, _boxes[i])) continue;
                _redo[i] = true;
                _redoCount++;
                RedoAt(i);
                grew = true;
            }
            if (!grew) return;
            Spread();
        }
    }

    private static bool Overlaps(List<PixelRect> rects, PixelRect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return false;
        foreach (var r in rects)
            if (r.X < b.Right && b.X < r.Right && r.Y < b.Bottom && b.Y < r.Bottom) return true;
        return false;
    }

    private void RedoAt(int i)
    {
        _uiRedo.Add(_boxes[i]);
        _uiRedo.Add(_boxesBefore[i]);
    }

    /// <summary>Uses the collections of this renderer's own types once, and makes its tables (see <see cref="CollectionWarmUp"/>).</summary>
    internal static void WarmUp()
    {
        CollectionUse.ListOf(default(UiStamp));
        RuntimeHelpers.RunClassConstructor(typeof(SceneRenderer).TypeHandle);
        IconNames.TryGetValue("", out _);
    }

    /// <summary>What decides an element's pixels: its place, its clipping and what its image or text shows.</summary>
    private readonly record struct UiStamp(SceneObject Element, UiRect Rect, UiRect Clip, Color32 Color, Color32 Outline,
        float A, float B, float C, int Flags, string? Text, object? Picture);

    private List<UiStamp> _stamps = new(128), _stampsBefore = new(128);
    // Where each stamped element draws (its marks), in walking order.
    private List<PixelRect> _boxes = new(128), _boxesBefore = new(128);
    private readonly List<bool> _redo = new(128);
    private int _redoCount, _stampIndex;
    private bool _uiMoves;
    private int _iconsBefore = -1;

    /// <summary>The world's models, shadows and labels walked as <see cref="DrawWorld"/> draws them, marked only.</summary>
    private void MarkWorld(Platform.Scene scene)
    {
        var view = _camera!.ViewMatrix;
        var projection = _camera.ProjectionMatrix(_width / (float)_height);
        _world.MarkFrom(view, projection);
        DrawMoving(scene);
        DrawLabels();
    }

    /// <summary>The objects redrawn every frame (their models and shadows; labels and sprites gathered for <see cref="DrawLabels"/>).</summary>
    private void DrawMoving(Platform.Scene scene)
    {
        _labels.Clear();
        _sprites.Clear();
        _pass = Pass.Dynamic;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<UiCanvas>() == null) DrawObject(roots[i]);
    }

    /// <summary>Puts the scenery picture back under what the last frame drew; false when it must go down whole.</summary>
    private bool RestoreDamaged(bool pictureChanged)
    {
        var before = _putBack;
        if (!TracksDamage || pictureChanged || before.All || before.Width != _width || before.Height != _height) return false;
        // The rectangles were worked out with what to draw again (see PlanPutBack).
        foreach (var r in _restore)
        {
            // Picture rows run top-down; read bottom-up they land the right way up (see the whole copy).
            int gy0 = _height - r.Bottom, gy1 = _height - r.Y;
            RaylibNative.rlBlitFramebuffer(r.X, r.Bottom, r.Right, r.Y, r.X, gy0, r.Right, gy1, (int)Gl.ColorBufferBit);
        }
        Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
        ScreenPicture.ClearDepthIn(_restore);
        return true;
    }

    private void DrawWorld(Platform.Scene scene)
    {
        float aspect = _width / (float)_height;
        _world.FogRange = new Vector2(260f, 900f);
        var view = _camera!.ViewMatrix;
        var projection = _camera.ProjectionMatrix(aspect);
        DrawStaticPicture(scene, view, projection);
        // Everything redrawn each frame is a closed model: faces turned away are skipped.
        _world.Begin(view, projection, cullBackFaces: true);
        DrawMoving(scene);
        _world.End();
        DrawLabels();
    }

    private enum Pass { Static, Dynamic }
    private Pass _pass;
    private RenderTexture2D _staticPicture;
    private bool _hasStaticPicture;
    private (Matrix4x4 View, Matrix4x4 Projection, int W, int H, int Signature) _staticKey;
    private int _signature;
    private int _framesSinceChange;

    /// <summary>
    /// The scenery never moves while the camera stands still, so it is drawn once into a picture of
    /// the window's size that is laid down under every frame. A fresh view is drawn at once; when it
    /// has held still it is drawn again at twice the resolution, a strip a frame, and shrunk into the
    /// picture (four samples a pixel: smooth edges without multisampling).
    /// </summary>
    private void DrawStaticPicture(Platform.Scene scene, Matrix4x4 view, Matrix4x4 projection)
    {
        _signature = StillSignature(scene);
        var key = (view, projection, _width, _height, _signature);
        bool changed = !_hasStaticPicture || key != _staticKey;
        if (changed) _framesSinceChange = 0;
        else _framesSinceChange++;
        bool pictureChanged = changed;
        if (_hasStaticPicture && (_staticPicture.Texture.Width != _width || _staticPicture.Texture.Height != _height))
        {
            Raylib.UnloadRenderTexture(_staticPicture);
            _hasStaticPicture = false;
        }
        if (!_hasStaticPicture)
        {
            _pictureInScreenOrder = false;
            _staticPicture = CopyByBlit ? ScreenPicture.Load(_width, _height, out _pictureInScreenOrder) : Raylib.LoadRenderTexture(_width, _height);
            _hasStaticPicture = true;
        }
        if (changed)
        {
            ReleaseLarge();
            _staticKey = key;
            _finished = false;
            _storeKey = null;
            byte[]? cacheKey = Cache != null ? SceneryKey(scene, view, projection) : null;
            if (cacheKey != null && TryLoadPicture(cacheKey))
            {
                _finished = true;
                SceneryKept++;
            }
            else
            {
                SceneryDrawn++;
                DrawScenery(scene, _staticPicture, view, projection, 0, _height);
                _storeKey = cacheKey;
            }
        }
        else if (!_finished && _framesSinceChange >= 20 && (_framesSinceChange - 20) * Math.Min(_height, SupersampleStrip) < _height)
        {
            // One strip of the window's width a frame: the double-size picture never exists whole,
            // and no single frame pays for the whole supersampled scenery.
            int strip = Math.Min(_height, SupersampleStrip);
            int top = (_framesSinceChange - 20) * strip;
            if (!_hasLarge)
            {
                _large = Raylib.LoadRenderTexture(_width * 2, strip * 2);
                Raylib.SetTextureFilter(_large.Texture, TextureFilter.Bilinear);
                _hasLarge = true;
            }
            // The part of the view between these rows, stretched over the whole clip space.
            float yTop = 1f - 2f * top / _height, yBottom = 1f - 2f * (top + strip) / _height;
            var part = Matrix4x4.Identity;
            part.M22 = 2f / (yTop - yBottom);
            part.M42 = -(yTop + yBottom) / (yTop - yBottom);
            DrawScenery(scene, _large, view, projection * part, -2 * top, 2 * _height);
            pictureChanged = true;
            BeginTopDown(_staticPicture);
            var lt = _large.Texture;
            // Bilinear at half size averages each 2x2 block exactly.
            Raylib.DrawTexturePro(lt, new Rectangle(0, 0, lt.Width, lt.Height), new Rectangle(0, top, _width, strip), Vector2.Zero, 0, Color.White);
            EndTopDown();
            if (top + strip >= _height)
            {
                ReleaseLarge();
                _finished = true;
                StorePicture();
            }
        }
        var tex = _staticPicture.Texture;
        if (CopyByBlit)
        {
            // A plain copy of the pixels: no shading at all (not allowed onto a multisampled screen).
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(Gl.ReadFramebuffer, _staticPicture.Id);
            Rlgl.BindFramebuffer(Gl.DrawFramebuffer, 0);
            // The window's rows run top-down as the picture's do: read bottom-up, they come across
            // unturned, and a software renderer copies them as memory. First thing in the frame, the
            // copy need not wait for anything drawn before it.
            if (RestoreDamaged(pictureChanged)) _restoredAll = false;
            else
            {
                RaylibNative.rlBlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, (int)Gl.ColorBufferBit);
                Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
                // Only the last frame's parts hold depth: they are cleared with their pixels above,
                // and the rest of the screen is left as it is (a whole clear is a pass over every tile).
                ScreenPicture.ClearDepth();
            }
        }
        else Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, Color.White);
    }

    private RenderTexture2D _large;
    private bool _hasLarge;
    private bool _finished;
    private byte[]? _storeKey;

    /// <summary>Views whose scenery was drawn, and views whose finished picture came from <see cref="Cache"/>.</summary>
    public int SceneryDrawn { get; private set; }
    public int SceneryKept { get; private set; }

    /// <summary>Finished scenery pictures kept between runs (none: every start draws its scenery).</summary>
    public SceneryCache? Cache { get; set; }

    /// <summary>The OpenGL driver drawing the pictures (its renderer and version): a picture of another driver is not used.</summary>
    public string Driver { get; set; } = "";

    private static readonly string BuildId =
        $"{typeof(SceneRenderer).Assembly.ManifestModule.ModuleVersionId}/{typeof(GameMesh).Assembly.ManifestModule.ModuleVersionId}";

    /// <summary>Everything that decides the scenery picture's pixels, hashed.</summary>
    private byte[] SceneryKey(Platform.Scene scene, Matrix4x4 view, Matrix4x4 projection)
    {
        var key = new SceneryCache.KeyBuilder();
        key.Add(BuildId);
        key.Add(Driver);
        key.Add(_pictureInScreenOrder);
        key.Add(_width);
        key.Add(_height);
        key.Add(_world.FogRange);
        key.Add(_world.LightDirection);
        var still = _preparedStill;
        _preparedStill = null;
        key.Add(still != null && still.View == view && still.Projection == projection && still.Signature == _signature
            ? still.Digest
            : StillDigest(scene, view, projection));
        return key.Finish();
    }

    /// <summary>What the scene's still meshes and the view make of the scenery key, with the check that it still applies.</summary>
    public sealed record StillScenery(Matrix4x4 View, Matrix4x4 Projection, int Signature, byte[] Digest);

    private StillScenery? _preparedStill;

    /// <summary>
    /// Describes the scene's still meshes as seen from its camera at the window's size, for the first
    /// frame's scenery key. Walking every still object takes a few milliseconds: this can be done on
    /// any thread while the window opens, before the scene is first drawn.
    /// </summary>
    public static StillScenery? DescribeStill(Platform.Scene scene, int width, int height)
    {
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsAttached || width <= 0 || height <= 0) return null;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width / (float)height);
        return new StillScenery(view, projection, StillSignature(scene), StillDigest(scene, view, projection));
    }

    /// <summary>Hands over a description made by <see cref="DescribeStill"/>; used if the first view is the one described.</summary>
    public void UseStill(StillScenery? still) => _preparedStill = still;

    private static byte[] StillDigest(Platform.Scene scene, Matrix4x4 view, Matrix4x4 projection)
    {
        var key = new SceneryCache.KeyBuilder();
        key.Add(view);
        key.Add(projection);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddStatic(key, roots[i]);
        return key.Finish();
    }

    private static void AddStatic(SceneryCache.KeyBuilder key, SceneObject obj)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is not MeshRenderer { isStatic: true, mesh: { } mesh } sr) continue;
            key.Add(mesh.Name);
            key.Add(mesh.VertexCount);
            key.Add(mesh.BoundsMin);
            key.Add(mesh.BoundsMax);
            key.Add(obj.WorldMatrix);
            key.Add(sr.color);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddStatic(key, children[i]);
    }

    private bool _pictureInScreenOrder;

    private unsafe bool TryLoadPicture(byte[] key) =>
        Cache!.TryLoad(key, _width, _height, pixels => ScreenPicture.Write(_staticPicture.Texture, _pictureInScreenOrder, (void*)pixels));

    /// <summary>The finished picture read back once and kept for the next start with this view.</summary>
    private unsafe void StorePicture()
    {
        if (Cache == null || _storeKey == null) return;
        var key = _storeKey;
        _storeKey = null;
        Rlgl.DrawRenderBatchActive();
        var tex = _staticPicture.Texture;
        long length = (long)tex.Width * tex.Height * 4;
        var pixels = Raylib.MemAlloc((uint)length);
        if (pixels == null) return;
        ScreenPicture.Read(tex, _pictureInScreenOrder, pixels);
        Cache.Store(key, tex.Width, tex.Height, (nint)pixels, length, p => Raylib.MemFree((void*)p));
    }

    private void ReleaseLarge()
    {
        if (!_hasLarge) return;
        Raylib.UnloadRenderTexture(_large);
        _hasLarge = false;
    }

    /// <summary>Rows of the window drawn at a time into the double-size picture.</summary>
    private const int SupersampleStrip = 128;

    /// <summary>The sky and the still scenery; the sky's gradient spans the upper half of a picture <paramref name="fullHeight"/> high, starting at row <paramref name="skyTop"/>.</summary>
    private void DrawScenery(Platform.Scene scene, RenderTexture2D target, Matrix4x4 view, Matrix4x4 projection, int skyTop, int fullHeight)
    {
        int w = target.Texture.Width;
        BeginTopDown(target);
        Raylib.ClearBackground(new Color(186, 222, 246, 255));
        Raylib.DrawRectangleGradientV(0, skyTop, w, fullHeight / 2, new Color(112, 178, 238, 255), new Color(186, 222, 246, 255));
        _world.Begin(view, projection * FlipRows);
        _pass = Pass.Static;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<UiCanvas>() == null) DrawObject(roots[i]);
        _world.End();
        EndTopDown();
    }

    private static readonly Matrix4x4 FlipRows = Matrix4x4.CreateScale(1f, -1f, 1f);

    /// <summary>
    /// Draws into <paramref name="target"/> with its first row at the top of the picture, as the
    /// window's rows run (raylib's pictures otherwise start at the bottom): 2D from here, 3D through <see cref="FlipRows"/>.
    /// </summary>
    private static void BeginTopDown(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Turned over, the 2D shapes wind the other way round: none of them is a back to skip.
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndTopDown()
    {
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Which still objects the scene holds (a quick check that they are the same ones as before).</summary>
    private static int StillSignature(Platform.Scene scene)
    {
        int signature = 17;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) SignStatic(roots[i], ref signature);
        return signature;
    }

    private static void SignStatic(SceneObject obj, ref int signature)
    {
        if (!obj.activeSelf) return;
        var mr = obj.GetComponent<MeshRenderer>();
        if (mr is { isStatic: true }) signature = signature * 31 + obj.GetHashCode();
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) SignStatic(children[i], ref signature);
    }

    private void DrawObject(SceneObject obj)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c is MeshRenderer { isStatic: true } sr)
            {
                if (_pass == Pass.Static && sr.mesh != null) _world.DrawMesh(sr.mesh, obj.WorldMatrix, sr.color);
                continue;
            }
            if (_pass == Pass.Static) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.mesh != null:
                    var world = obj.WorldMatrix;
                    if (mr.spinSpeed != 0)
                        world = Matrix4x4.CreateRotationY(_time * mr.spinSpeed * MathX.Deg2Rad) * world;
                    if (mr.pulse != 0)
                        world = Matrix4x4.CreateScale(1f + mr.pulse * MathF.Sin(_time * 7f)) * world;
                    _world.DrawMesh(mr.mesh, world, mr.color);
                    if (mr.shadowWidth > 0)
                    {
                        var p = obj.position;
                        var f = obj.forward;
                        float alpha = 0.5f * Math.Clamp(1f - p.Y / 14f, 0.15f, 1f);
                        _world.DrawBlobShadow(new Vector3(p.X, 0, p.Z), mr.shadowWidth, mr.shadowLength, MathF.Atan2(f.X, f.Z), alpha);
                    }
                    break;
                case ParticleEffect pe when pe.IsPlaying:
                    DrawParticles(pe);
                    break;
                case TextLabel3D label when label.text.Length > 0:
                    _labels.Add(label);
                    break;
                case SpriteRenderer sprite when sprite.sprite != null:
                    _sprites.Add(sprite);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i]);
    }

    private void DrawParticles(ParticleEffect pe)
    {
        foreach (ref readonly var p in pe.Particles)
        {
            if (!p.Alive) continue;
            float s = pe.SizeOf(p);
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(p.Age * 6f) * Matrix4x4.CreateRotationX(p.Age * 4f) *
                    Matrix4x4.CreateTranslation(p.Position);
            _world.DrawMesh(_particleCube, m, p.Color);
        }
    }

    private void DrawLabels()
    {
        foreach (var sprite in _sprites)
        {
            var screen = _camera!.WorldToScreenPoint(sprite.gameObject.position, _width, _height);
            if (screen.Z <= 0.5f) continue;
            float pxPerUnit = _height / (2f * _camera.TanHalfFovY(_width / (float)_height) * screen.Z);
            float size = Math.Clamp(sprite.size * pxPerUnit, 16f, 160f);
            float x = screen.X + sprite.screenOffset.X * size, y = screen.Y + sprite.screenOffset.Y * size;
            DrawSprite(sprite.sprite!.name, new UiRect(x - size / 2, y - size / 2, size, size), sprite.color, 1f, FillMethod.Horizontal);
        }
        foreach (var label in _labels)
        {
            var pos = label.gameObject.position;
            var screen = _camera!.WorldToScreenPoint(pos, _width, _height);
            if (screen.Z <= 0.5f) continue;
            float pxPerUnit = _height / (2f * _camera.TanHalfFovY(_width / (float)_height) * screen.Z);
            float size = Math.Clamp(label.size * pxPerUnit, 12f, 64f);
            if (label.isBackLayer)
                _ui.Text(label.text, screen.X + size * 0.06f, screen.Y + size * 0.08f, size, label.color.WithAlpha(150), TextAlign.LowerCenter);
            else
                _ui.Text(label.text, screen.X, screen.Y, size, label.color, TextAlign.LowerCenter, label.outlineColor, MathF.Max(1.5f, size * 0.06f));
        }
    }

    private void DrawUi(Platform.Scene scene)
    {
        if (!_marking) FreeDestroyedPictures();
        UiLayout.Canvases(scene, _canvases);
        foreach (var canvasObj in _canvases)
        {
            var canvas = canvasObj.GetComponent<UiCanvas>()!;
            float s = canvas.ScaleFor(_width, _height);
            var root = new UiRect(0, 0, _width / s, _height / s);
            DrawElement(canvasObj, root, s);
        }
    }

    private void DrawElement(SceneObject obj, in UiRect parentRect, float s)
    {
        if (!obj.activeSelf) return;
        var rect = obj.Parent == null || obj.Rect == null ? parentRect : obj.Rect.Resolve(parentRect);
        DrawElementAt(obj, rect, s);
    }

    /// <summary>Draws a shown element at a rectangle already laid out (by its anchors or by a flow row).</summary>
    private void DrawElementAt(SceneObject obj, UiRect rect, float s)
    {
        var flow = obj.GetComponent<UiFlow>();
        int flowStart = 0;
        if (flow != null) rect = FlowLayout(obj, flow, rect, s, out flowStart);
        var px = rect.Scaled(s);
        // Rows scrolled out of a mask are not drawn at all (their models would cost a pass each).
        if (_scissors.Count > 0)
        {
            var visible = px.Intersect(_scissors.Peek());
            if (visible.Width <= 0 || visible.Height <= 0)
            {
                if (flow != null) _flow.RemoveRange(flowStart, _flow.Count - flowStart);
                return;
            }
        }
        bool masked = false;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var component = components[ci];
            if (component is UiImage or UiText)
            {
                if (_marking)
                {
                    _marks!.BeginBounds();
                    if (component is UiImage i) DrawImage(obj, i, px, s);
                    else DrawText((UiText)component, px, s);
                    Stamp(obj, component, px);
                    _boxes.Add(_marks.EndBounds());
                    continue;
                }
                // Drawing only part of the menus, the elements left on the screen are passed over.
                if (_partialUi && !_redo[_stampIndex++]) continue;
            }
            switch (component)
            {
                case UiImage img: DrawImage(obj, img, px, s); break;
                case UiText text: DrawText(text, px, s); break;
                case UiModelView view: if (_marking) _uiMoves = true; else DrawModels(obj, view, px, s); break;
                case UiMask: masked = true; break;
            }
        }
        if (masked) PushScissor(px);
        if (flow != null) DrawFlowChildren(rect, s, flowStart);
        else
        {
            var children = obj.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Rect != null) DrawElement(children[i], rect, s);
        }
        if (masked) PopScissor();
    }

    /// <summary>Placed children of the flow rows being drawn; a nested row appends after its parent's and takes its part back.</summary>
    private readonly List<(SceneObject Child, float X, float Width)> _flow = new();

    /// <summary>Places the children of a flow row after <paramref name="start"/> in the placement list; returns the row's own (possibly shrunk) rectangle.</summary>
    private UiRect FlowLayout(SceneObject obj, UiFlow flow, UiRect rect, float s, out int start)
    {
        start = _flow.Count;
        float x = flow.padding;
        bool skipNextImage = false;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.Rect == null) continue;
            var text = child.GetComponent<UiText>();
            float w;
            if (text != null)
            {
                if (string.IsNullOrEmpty(text.text)) { skipNextImage = true; continue; }
                w = _ui.MeasureText(text.text, text.fontSize * s).X / s + 2;
            }
            else
            {
                if (skipNextImage && child.GetComponent<UiImage>() != null) { skipNextImage = false; continue; }
                w = child.Rect.sizeDelta.X;
            }
            skipNextImage = false;
            if (_flow.Count > start) x += flow.spacing;
            _flow.Add((child, x, w));
            x += w;
        }
        x += flow.padding;
        return flow.fitWidth ? rect with { Width = x } : rect;
    }

    private void DrawFlowChildren(UiRect rect, float s, int start)
    {
        int end = _flow.Count;
        for (int i = start; i < end; i++)
        {
            var (child, x, w) = _flow[i];
            var own = child.Rect!.Resolve(rect);
            DrawElementAt(child, new UiRect(rect.X + x, own.Y, w, own.Height), s);
        }
        _flow.RemoveRange(start, _flow.Count - start);
    }

    private void Stamp(SceneObject obj, Component c, UiRect px)
    {
        var clip = _scissors.Count > 0 ? _scissors.Peek() : default;
        switch (c)
        {
            case UiImage img:
                var button = obj.GetComponent<UiButton>();
                int shadow = button != null && button.interactable ? 1 << 8 : 0;
                _stamps.Add(new UiStamp(obj, px, clip, ImageColor(img, button), img.outlineColor, FillOf(img), img.cornerRadius,
                    img.outlineWidth, (int)img.fillMethod | shadow, img.sprite?.name, img.sprite?.texture));
                break;
            case UiText text:
                _stamps.Add(new UiStamp(obj, px, clip, text.color, text.outlineColor, text.fontSize, 0, 0,
                    (int)text.alignment | (text.wrap ? 1 << 8 : 0) | (text.bestFit ? 1 << 9 : 0), text.text, null));
                break;
        }
    }

    /// <summary>
    /// How much of an image is filled, a pie (a timer running) in whole degrees: the pie then changes
    /// a dozen times a second rather than every frame, and the HUD round it can stay on the screen.
    /// </summary>
    private static float FillOf(UiImage img)
    {
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        return img.fillMethod == FillMethod.Radial ? MathF.Round(fill * 360f) / 360f : fill;
    }

    private static Color32 ImageColor(UiImage img, UiButton? button)
    {
        var color = img.color;
        if (button == null) return color;
        if (!button.interactable) return Color32.Lerp(color, new Color32(150, 150, 150, color.a), 0.6f);
        if (button.pressed) return color.Shade(0.85f);
        if (button.hovered) return color.Shade(1.08f);
        return color;
    }

    private void DrawImage(SceneObject obj, UiImage img, UiRect r, float s)
    {
        var button = obj.GetComponent<UiButton>();
        var color = ImageColor(img, button);
        float radius = img.cornerRadius * s;
        float fill = FillOf(img);
        if (img.sprite?.texture is { } picture)
        {
            _marks?.Add(r.X - 1, r.Y - 1, r.Right + 1, r.Bottom + 1);
            if (!_marking) DrawPicture(picture, r);
            return;
        }
        if (img.sprite != null && DrawSprite(img.sprite.name, r, color, fill, img.fillMethod)) return;
        if (color.a == 0) return;
        // Everything stays inside the rectangle (outlines are drawn inward) but a button's drop shadow
        // below it; a pixel more all round for the smoothed edges.
        bool dropShadow = button != null && button.interactable && radius > 0;
        _marks?.Add(r.X - 1.5f, r.Y - 1.5f, r.Right + 1.5f, r.Bottom + 1.5f + (dropShadow ? 4 * s : 0));
        if (_marking) return;
        if (button != null && button.interactable && radius > 0)
            _ui.RoundedRect(r.X, r.Y + 4 * s, r.Width, r.Height, radius, new Color32(0, 0, 0, 60));
        switch (img.fillMethod)
        {
            case FillMethod.Radial when fill < 1f:
                _ui.RadialFill(r.Center.X, r.Center.Y, MathF.Min(r.Width, r.Height) / 2, fill, color);
                break;
            case FillMethod.Horizontal when fill < 1f:
                if (fill > 0) _ui.RoundedRect(r.X, r.Y, MathF.Max(r.Width * fill, MathF.Min(r.Height, r.Width)), r.Height, radius, color);
                break;
            case FillMethod.Vertical when fill < 1f:
                if (fill > 0)
                {
                    PushScissor(new UiRect(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill));
                    _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, color);
                    PopScissor();
                }
                break;
            default:
                _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, color);
                break;
        }
        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
            _ui.RoundedRectOutline(r.X, r.Y, r.Width, r.Height, radius, img.outlineWidth * s, img.outlineColor);
    }

    /// <summary>Named pictures: the icon set, plus a few shapes of the HUD. False when the name is unknown.</summary>
    private bool DrawSprite(string name, UiRect r, Color32 color, float fill, FillMethod method)
    {
        var c = r.Center;
        float reach = 4f + 0.08f * MathF.Max(r.Width, r.Height);
        // The backdrops' rays and light cones spread far past their rectangles.
        if (name is "showoffback" or "spotlight")
        {
            _marks?.AddAll();
            _uiMoves = true;
        }
        else _marks?.Add(r.X - reach, r.Y - reach, r.Right + reach, r.Bottom + reach);
        if (_marking) return OwnSprites.Contains(name) || IconNames.ContainsKey(name);
        float size = MathF.Min(r.Width, r.Height);
        switch (name)
        {
            case "clock":
                _ui.Circle(c.X, c.Y, size / 2, new Color32(0, 0, 0, 110));
                _ui.RadialFill(c.X, c.Y, size / 2 - 3, method == FillMethod.Radial ? fill : 1f, color);
                _ui.CircleOutline(c.X, c.Y, size / 2, 2.5f, Color32.White);
                return true;
            case "hand":
                _ui.Icon(IconKind.Pointer, c.X, c.Y, size, color);
                return true;
            case "switch_music_on" or "switch_music_off" or "switch_sound_on" or "switch_sound_off":
            {
                bool on = name.EndsWith("_on", StringComparison.Ordinal);
                var plate = on ? color : Color32.Lerp(color, new Color32(110, 116, 130, color.a), 0.75f);
                float radius = MathF.Min(r.Width, r.Height) * 0.24f;
                _ui.RoundedRect(r.X, r.Y + 4, r.Width, r.Height, radius, new Color32(0, 0, 0, 60));
                _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, plate);
                float icon = size * 0.62f;
                _ui.Icon(name.Contains("music") ? IconKind.Music : IconKind.Sound, c.X, c.Y, icon, on ? Color32.White : new Color32(225, 225, 230));
                if (!on)
                {
                    var slash = WorldRenderer.ToRl(new Color32(235, 70, 60));
                    float h = icon * 0.5f;
                    Raylib.DrawLineEx(new Vector2(c.X - h, c.Y - h), new Vector2(c.X + h, c.Y + h), MathF.Max(4f, icon * 0.1f), slash);
                }
                return true;
            }
            case "exit":
            {
                // A power sign: an open ring with a bar through its gap.
                float outer = size * 0.42f, thick = MathF.Max(3f, size * 0.1f);
                Raylib.DrawRing(c, outer - thick, outer, -60f, 240f, 40, WorldRenderer.ToRl(color));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - thick / 2, c.Y - outer - thick * 0.3f, thick, outer * 1.05f), 1f, 6, WorldRenderer.ToRl(color));
                return true;
            }
            case "showoffback":
                DrawShowOffBack(r, color);
                return true;
            case "spotlight":
                DrawSpotlight(r, color);
                return true;
            case "stage":
                DrawStage(r, color);
                return true;
            case "coinmany":
                _ui.Icon(IconKind.Coin, c.X - size * 0.2f, c.Y + size * 0.12f, size * 0.62f, color);
                _ui.Icon(IconKind.Coin, c.X + size * 0.2f, c.Y + size * 0.12f, size * 0.62f, color);
                _ui.Icon(IconKind.Coin, c.X, c.Y - size * 0.16f, size * 0.66f, color);
                return true;
            case "rubymany":
                _ui.Icon(IconKind.Gem, c.X - size * 0.22f, c.Y + size * 0.14f, size * 0.56f, color);
                _ui.Icon(IconKind.Gem, c.X + size * 0.22f, c.Y + size * 0.14f, size * 0.56f, color);
                _ui.Icon(IconKind.Gem, c.X, c.Y - size * 0.14f, size * 0.64f, color);
                return true;
            case "diamondmany":
                _ui.Icon(IconKind.Gem, c.X - size * 0.26f, c.Y + size * 0.22f, size * 0.44f, color);
                _ui.Icon(IconKind.Gem, c.X + size * 0.26f, c.Y + size * 0.22f, size * 0.44f, color);
                _ui.Icon(IconKind.Crown, c.X, c.Y - size * 0.1f, size * 0.72f, Hud.Gold);
                return true;
            case "shoprow0":
            case "shoprow1":
                // Alternating row backgrounds: the odd rows a shade deeper.
                _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, MathF.Min(r.Height, r.Width) * 0.12f,
                    name == "shoprow1" ? color.Shade(0.93f) : color);
                return true;
        }
        if (!IconNames.TryGetValue(name, out var kind)) return false;
        _ui.Icon(kind, c.X, c.Y, size, color);
        return true;
    }

    /// <summary>The names <see cref="DrawSprite"/> draws itself rather than from the icon set.</summary>
    private static readonly HashSet<string> OwnSprites = new(StringComparer.Ordinal)
    {
        "clock", "hand", "switch_music_on", "switch_music_off", "switch_sound_on", "switch_sound_off", "exit",
        "showoffback", "spotlight", "stage", "coinmany", "rubymany", "diamondmany", "shoprow0", "shoprow1",
    };

    private static readonly Dictionary<string, IconKind> IconNames =
        Enum.GetValues<IconKind>().ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>A night-blue gradient with light rays turning slowly round a point a little above the middle.</summary>
    private void DrawShowOffBack(UiRect r, Color32 color)
    {
        var top = WorldRenderer.ToRl(color.Shade(0.75f));
        var bottom = WorldRenderer.ToRl(Color32.Lerp(color, new Color32(90, 40, 120), 0.55f));
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
        var c = new Vector2(r.Center.X, r.Y + r.Height * 0.47f);
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        const int rays = 14;
        float turn = _time * 6f;
        for (int i = 0; i < rays; i++)
        {
            float a = turn + i * 360f / rays;
            var ray = new Color(255, 236, 170, i % 2 == 0 ? 30 : 18);
            Raylib.DrawCircleSector(c, reach, a, a + 360f / rays * 0.5f, 6, ray);
        }
        // A warm glow behind the stage, fading outward.
        for (int k = 16; k >= 1; k--)
            Raylib.DrawCircleV(c, MathF.Min(r.Width, r.Height) * 0.036f * k, new Color(255, 210, 120, 4));
        // Twinkling sparkles scattered over the backdrop.
        for (int i = 0; i < 28; i++)
        {
            float hx = Frac(MathF.Sin(i * 12.9898f) * 43758.5453f), hy = Frac(MathF.Sin(i * 78.233f) * 12345.678f);
            float tw = 0.5f + 0.5f * MathF.Sin(_time * (1.5f + i % 5 * 0.4f) + i);
            float sz = (2f + i % 3) * MathF.Min(r.Width, r.Height) / 720f * (0.6f + tw);
            var p = new Vector2(r.X + hx * r.Width, r.Y + hy * r.Height);
            var col = new Color(255, 250, 220, (int)(90 + 150 * tw));
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, sz * 3.2f, sz * 0.7f), new Vector2(sz * 1.6f, sz * 0.35f), 0, col);
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, sz * 0.7f, sz * 3.2f), new Vector2(sz * 0.35f, sz * 1.6f), 0, col);
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>A soft cone of light from above onto the stage.</summary>
    private void DrawSpotlight(UiRect r, Color32 color)
    {
        var c = WorldRenderer.ToRl(color);
        var clear = new Color(c.R, c.G, c.B, (byte)0);
        float cx = r.Center.X;
        for (int k = 0; k < 5; k++)
        {
            float spread = 0.18f + k * 0.08f;
            var apexL = new Vector2(cx - r.Width * 0.04f, r.Y);
            var apexR = new Vector2(cx + r.Width * 0.04f, r.Y);
            var baseL = new Vector2(cx - r.Width * spread * 1.4f, r.Bottom);
            var baseR = new Vector2(cx + r.Width * spread * 1.4f, r.Bottom);
            var a = new Color(c.R, c.G, c.B, (byte)(c.A / 3));
            Rlgl.Begin(DrawMode.Triangles);
            Vertex(apexL, a); Vertex(baseL, clear); Vertex(baseR, clear);
            Vertex(apexL, a); Vertex(baseR, clear); Vertex(apexR, a);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A round podium seen from a little above: a side band, a gold rim and a lit top.</summary>
    private void DrawStage(UiRect r, Color32 color)
    {
        var c = new Vector2(r.Center.X, r.Y + r.Height * 0.36f);
        float rx = r.Width / 2, ry = r.Height * 0.3f, depth = r.Height * 0.3f;
        Ellipse(c + new Vector2(0, depth + r.Height * 0.08f), rx * 1.04f, ry * 1.05f, new Color32(0, 0, 0, 70));
        Ellipse(c + new Vector2(0, depth), rx, ry, color.Shade(0.55f));
        Raylib.DrawRectangleRec(new Rectangle(c.X - rx, c.Y, rx * 2, depth), WorldRenderer.ToRl(color.Shade(0.7f)));
        // Light stripes on the side band.
        for (int i = -3; i <= 3; i++)
        {
            float x = c.X + i * rx / 3.6f;
            Raylib.DrawRectangleRec(new Rectangle(x - 3, c.Y + depth * 0.25f, 6, depth * 0.5f), new Color(255, 230, 150, 120));
        }
        Ellipse(c, rx, ry, Hud.Gold);
        Ellipse(c, rx * 0.95f, ry * 0.9f, color.Shade(1.25f));
        Ellipse(c + new Vector2(0, -ry * 0.08f), rx * 0.7f, ry * 0.62f, Color32.Lerp(color.Shade(1.25f), Color32.White, 0.25f));
    }

    private static void Ellipse(Vector2 c, float rx, float ry, Color32 color) =>
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx, ry, WorldRenderer.ToRl(color));

    private void DrawText(UiText text, UiRect r, float s)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        float size = text.fontSize * s;
        var shown = text.text;
        if (text.wrap)
        {
            // Wrap at the given size; while the block is taller than the rectangle, wrap again smaller.
            shown = _ui.Wrap(text.text, size, r.Width);
            while (text.bestFit && size > 8f && _ui.MeasureText(shown, size).Y > r.Height)
            {
                size = MathF.Max(8f, size * 0.92f);
                shown = _ui.Wrap(text.text, size, r.Width);
            }
        }
        if (text.bestFit)
        {
            var m = _ui.MeasureText(shown, size);
            if (m.X > r.Width && m.X > 0) size = MathF.Max(8f, size * r.Width / m.X);
        }
        var align = (TextAlign)(int)text.alignment;
        int col = (int)align % 3, row = (int)align / 3;
        float x = r.X + r.Width * col / 2f, y = r.Y + r.Height * row / 2f;
        if (text.outlineColor.a > 0)
            _ui.Text(shown, x, y, size, text.color, align, text.outlineColor, MathF.Max(1.5f, size * 0.07f));
        else
            _ui.Text(shown, x, y, size, text.color, align, null, 0f, new Color32(0, 0, 0, 70));
    }

    private readonly Dictionary<Platform.Texture2D, Raylib_cs.Texture2D> _pictures = new();

    /// <summary>A picture made in the game (a screenshot), uploaded once and freed when the game destroys it.</summary>
    private unsafe void DrawPicture(Platform.Texture2D picture, UiRect r)
    {
        if (picture.Destroyed) return;
        if (!_pictures.TryGetValue(picture, out var gpu))
        {
            fixed (byte* data = picture.Pixels)
            {
                var image = new Image
                {
                    Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            _pictures[picture] = gpu;
        }
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(r.X, r.Y, r.Width, r.Height),
            Vector2.Zero, 0, Color.White);
    }

    private void FreeDestroyedPictures()
    {
        if (_pictures.Count == 0) return;
        foreach (var (picture, gpu) in _pictures.ToArray())
            if (picture.Destroyed)
            {
                Raylib.UnloadTexture(gpu);
                _pictures.Remove(picture);
            }
    }

    private int _modelViews;

    private void DrawModels(SceneObject viewObj, UiModelView view, UiRect r, float s)
    {
        Rlgl.DrawRenderBatchActive();
        float k = view.pixelsPerUnit * s;
        var c = r.Center;
        // Local units to screen pixels (y up), then to clip space; depth kept in front of the world's.
        // Each view drawn later in the frame sits a step nearer, so the models of a menu stacked on top
        // are never hidden by the depth of those in a menu under it.
        float depth = -0.75f - 0.002f * Math.Min(_modelViews++, 100);
        var projection = new Matrix4x4(
            2 * k / _width, 0, 0, 0,
            0, 2 * k / _height, 0, 0,
            0, 0, 0.00025f, 0,
            2 * c.X / _width - 1, 1 - 2 * c.Y / _height, depth, 1);
        var spin = view.spinSpeed != 0 ? Matrix4x4.CreateRotationY(_time * view.spinSpeed * MathX.Deg2Rad) : Matrix4x4.Identity;
        _world.Begin(Matrix4x4.Identity, projection);
        var children = viewObj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Rect == null) DrawModelTree(children[i], Matrix4x4.Identity, spin);
        _world.End();
    }

    private void DrawModelTree(SceneObject obj, Matrix4x4 parent, Matrix4x4 spin)
    {
        if (!obj.activeSelf) return;
        var local = obj.LocalMatrix * parent;
        var mr = obj.GetComponent<MeshRenderer>();
        // Layer 9 holds the models of levels not reached yet: a dark silhouette, the shape without its colours.
        if (mr?.mesh != null) _world.DrawMesh(mr.mesh, spin * local, obj.Layer == UnlitLayer ? Silhouette : mr.color);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawModelTree(children[i], local, spin);
    }

    private const int UnlitLayer = 9;
    private static readonly Color32 Silhouette = new(16, 20, 34);

    private void PushScissor(UiRect r)
    {
        if (_scissors.Count > 0) r = r.Intersect(_scissors.Peek());
        if (_marking)
        {
            _scissors.Push(r);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _scissors.Push(r);
        _ui.Icons.Scissor = r;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopScissor()
    {
        if (_marking)
        {
            _scissors.Pop();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _scissors.Pop();
        if (_scissors.Count > 0)
        {
            var r = _scissors.Peek();
            _ui.Icons.Scissor = r;
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            _ui.Icons.Scissor = null;
            Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        Cache?.Finish(TimeSpan.FromSeconds(2));
        if (_hasStaticPicture) Raylib.UnloadRenderTexture(_staticPicture);
        ReleaseLarge();
        _ui.Icons.Dispose();
        if (UiPainter.Shapes == _shapes) UiPainter.Shapes = null;
        _shapes.Dispose();
        foreach (var gpu in _pictures.Values) Raylib.UnloadTexture(gpu);
        _pictures.Clear();
        _world.Dispose();
    }
}
