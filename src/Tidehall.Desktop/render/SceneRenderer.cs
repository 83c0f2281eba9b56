using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidehall.Platform;
using Tidehall.Scene;
using GameMesh = Tidehall.Platform.Mesh;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Draws a scene as the game describes it: the world through the main camera (the scenery picture,
/// then the moving models, blob shadows, particles, floating labels), then every shown UI canvas in
/// sort order (<c>SceneRenderer.Ui.cs</c>). When the screen keeps the last frame, a frame restores
/// only the dirty rectangles the last one drew over and redraws only the menus' elements the
/// <see cref="UiRedrawPlan"/> names; <see cref="Changed"/> tells the presenter what changed.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly WorldRenderer _world = new();
    private readonly UiPainter _ui;
    private readonly ShapeAtlas _shapes = new();
    private readonly SceneryPicture _scenery;
    private readonly UiRedrawPlan _plan = new();
    private readonly PictureTextures _pictures = new();
    private readonly GameMesh _particleCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color32.White).Build("particle");
    // Room for a full track's labels from the start: the lists never grow while the game runs.
    private readonly List<TextLabel3D> _labels = new(256);
    private readonly List<SpriteRenderer> _sprites = new(64);
    private Platform.Camera? _camera;
    private int _width, _height;
    private float _time;

    public SceneRenderer(FontAtlas font)
    {
        _ui = new UiPainter(font);
        UiPainter.Shapes = _shapes;
        _world.LightDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));
        _scenery = new SceneryPicture(_world);
    }

    public UiPainter Painter => _ui;

    /// <summary>The scenery picture under every frame, and its cache.</summary>
    public SceneryPicture Scenery => _scenery;

    /// <summary>True when the screen has one sample a pixel, so the scenery picture can be copied instead of drawn.</summary>
    public bool CopyByBlit { get => _scenery.CopyByBlit; set => _scenery.CopyByBlit = value; }

    /// <summary>
    /// The screen keeps the last frame when the next begins (it is shown by copying, not swapped), so
    /// a frame restores from the scenery picture only the dirty rectangles the last one drew over, and
    /// reports what it changed (<see cref="Changed"/>). The menus and the HUD are left on the screen
    /// while they and everything under them stay as they were. Needs <see cref="CopyByBlit"/>.
    /// </summary>
    public bool TracksDamage { get; set; }

    /// <summary>Whether rounded shapes are kept whole and copied (see <see cref="ShapeStamps.Enabled"/>).</summary>
    public bool KeepsShapes { get => _shapes.Stamps.Enabled; set => _shapes.Stamps.Enabled = value; }

    /// <summary>
    /// The screen keeps its depth from one frame to the next (a software renderer's does, swapped or
    /// not), so a frame drawn whole clears the depth only where the last one drew models: the rest
    /// still lies on the far plane. A full clear of a window's depth is a pass over every pixel, and
    /// where the depth shares its words with a stencil (as the window's does) one that keeps the
    /// stencil's bits of each. Needs <see cref="CopyByBlit"/>.
    /// </summary>
    public bool KeepsDepth { get; set; }

    /// <summary>Whether the last frame cleared the depth only where the frame before drew models (see <see cref="KeepsDepth"/>).</summary>
    public bool DepthClearedInPart { get; private set; }

    /// <summary>The next frame is drawn whole (the screen's pixels are not the last frame's), its depth cleared all over.</summary>
    public void Invalidate()
    {
        _worldBefore.Reset(0, 0);
        _uiShown.Reset(0, 0);
        _depthBefore.Reset(0, 0);
    }

    /// <summary>What the last frame changed on the screen: the whole screen unless damage is tracked.</summary>
    public ScreenDamage Changed => _changed;

    /// <summary>Elements of the menus and the HUD drawn, and left on the screen as the last frame drew them.</summary>
    public long UiDrawn { get; private set; }
    public long UiLeft { get; private set; }

    // Where this frame's and the last frame's world (models, shadows, labels) lies; where the menus
    // and the HUD on the screen lie, and what this frame draws of them; what is restored now.
    private ScreenDamage _worldDrawn = new(), _worldBefore = new();
    // Where this frame's and the last frame's models wrote depth (frames drawn whole, see KeepsDepth).
    private ScreenBoxes _depthDrawn = new(), _depthBefore = new();
    private ScreenDamage _uiDrawn = new(), _uiShown = new();
    private readonly ScreenDamage _restored = new(), _scratch = new();
    private readonly ScreenDamage _changed = new();
    private ScreenDamage? _marks;
    private readonly List<PixelRect> _restore = new(64);
    private bool _restoredAll, _marking, _partialUi;

    public void Draw(Platform.Scene scene, int width, int height, float time)
    {
        _width = width;
        _height = height;
        _time = time;
        _modelViews = 0;
        _ui.Icons.BeginFrame();
        _shapes.Stamps.BeginFrame();
        _camera = scene.MainCamera;
        bool world = _camera != null && _camera.IsAttached;
        bool tracking = TracksDamage && CopyByBlit && world;
        _worldDrawn.Reset(width, height);
        _uiDrawn.Reset(width, height);
        _restoredAll = true;
        _partialUi = tracking && PlanUi(scene);
        if (tracking) _plan.PlanRestore(_partialUi, _worldBefore, _uiShown, _restored, _restore);
        // Where the world lies this frame was marked by the walk before (see PlanUi): drawing it marks nothing again.
        Route(null);
        bool keepDepth = KeepsDepth && !tracking && CopyByBlit && world;
        DepthClearedInPart = keepDepth && _depthBefore.Width == width && _depthBefore.Height == height && !_depthBefore.All;
        if (keepDepth)
        {
            _depthDrawn.Reset(width, height);
            _world.DepthMarks = _depthDrawn;
        }
        // A copied scenery picture covers the whole screen: only the depth is cleared, after it.
        if (!world || !CopyByBlit) Raylib.ClearBackground(new Color(186, 222, 246, 255));
        if (world) DrawWorld(scene);
        if (_restoredAll) _partialUi = false;
        Route(tracking ? _uiDrawn : null);
        _stampIndex = 0;
        DrawUi(scene);
        Route(null);
        _world.DepthMarks = null;
        if (keepDepth) (_depthDrawn, _depthBefore) = (_depthBefore, _depthDrawn);
        else _depthBefore.Reset(0, 0);
        if (_partialUi) UiLeft += _plan.Count - _plan.RedrawCount;
        UiDrawn += _partialUi ? _plan.RedrawCount : _plan.Count;
        // What the screen shows now differs from the last frame where either frame drew.
        _changed.Reset(width, height);
        if (!tracking || _restoredAll) _changed.AddAll();
        else
        {
            _changed.UnionWith(_restored);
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
    /// Walks the scene as drawing does, marking without drawing, into this frame's element stamps and
    /// where the world will lie, and has the <see cref="UiRedrawPlan"/> decide what is drawn again.
    /// False: all are drawn (the menus are not the same elements, or something in them moves by itself).
    /// </summary>
    private bool PlanUi(Platform.Scene scene)
    {
        // The walk is made every frame, so what it is compared with is always the last frame's.
        _plan.BeginFrame();
        _marking = true;
        try
        {
            _uiMoves = false;
            _world.MarkOnly = _ui.MarkOnly = true;
            Route(_worldDrawn);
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
        if (_uiMoves || !iconsSame || _scratch.All) return false;
        return _plan.Plan(_width, _height, _worldDrawn, _worldBefore, _uiShown);
    }

    /// <summary>Uses the collections of this renderer's own types once, and makes its tables (see <see cref="CollectionWarmUp"/>).</summary>
    internal static void WarmUp()
    {
        CollectionUse.ListOf(default(UiStamp));
        RuntimeHelpers.RunClassConstructor(typeof(SceneRenderer).TypeHandle);
        SpriteArt.Knows("");
    }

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
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].OwnCanvas == null) DrawObject(roots[i]);
    }

    private void DrawWorld(Platform.Scene scene)
    {
        float aspect = _width / (float)_height;
        _world.FogRange = new Vector2(260f, 900f);
        var view = _camera!.ViewMatrix;
        var projection = _camera.ProjectionMatrix(aspect);
        // The dirty rectangles planned (see UiRedrawPlan.PlanRestore) go back, unless the scenery goes down whole.
        var restore = TracksDamage && !_restored.All && _restored.Width == _width && _restored.Height == _height ? _restore : null;
        if (_scenery.LayDown(scene, view, projection, _width, _height, restore, DepthClearedInPart ? _depthBefore.Rects : null)) _restoredAll = false;
        // Everything redrawn each frame is a closed model: faces turned away are skipped.
        _world.Begin(view, projection, cullBackFaces: true);
        DrawMoving(scene);
        _world.End();
        DrawLabels();
    }

    private void DrawObject(SceneObject obj)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            // The still models are in the scenery picture.
            if (c is MeshRenderer { isStatic: true }) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.mesh != null:
                    var world = obj.WorldMatrix;
                    if (mr.spinSpeed != 0)
                        world = Matrix4x4.CreateRotationY(_time * mr.spinSpeed * MathX.Deg2Rad) * world;
                    if (mr.pulse != 0)
                        world = Matrix4x4.CreateScale(1f + mr.pulse * MathF.Sin(_time * 7f)) * world;
                    _world.DrawMesh(mr.lowDetailMesh == null ? mr.mesh : MeshDetail.Pick(mr, PixelsAcross(mr.mesh, obj.position, world))!,
                        world, mr.color);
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

    /// <summary>The model's bounding box diagonal on screen, in pixels, drawn with <paramref name="world"/> at <paramref name="position"/>.</summary>
    private float PixelsAcross(GameMesh mesh, Vector3 position, Matrix4x4 world)
    {
        float scale = new Vector3(world.M11, world.M12, world.M13).Length();
        float depth = _camera!.WorldToScreenPoint(position, _width, _height).Z;
        return MeshDetail.Pixels(mesh.Size.Length() * scale, depth, _camera.TanHalfFovY(_width / (float)_height), _height);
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

    public void Dispose()
    {
        _scenery.Dispose();
        _ui.Icons.Dispose();
        if (UiPainter.Shapes == _shapes) UiPainter.Shapes = null;
        _shapes.Dispose();
        _pictures.Dispose();
        _world.Dispose();
    }
}
