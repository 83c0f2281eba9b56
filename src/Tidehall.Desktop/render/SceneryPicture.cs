using System.Numerics;
using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Platform;
using GameMesh = Tidehall.Platform.Mesh;

namespace Tidehall.Desktop.Render;

/// <summary>
/// The scenery picture: the sky and every still model, drawn once for a view into a picture of the
/// window's size and laid down under every frame (whole, or only the dirty rectangles the last
/// frame drew over); finished in strips at twice the resolution once the view holds still; read
/// from and stored in the <see cref="SceneryCache"/> between runs, by a key of all that decides it.
/// </summary>
public sealed class SceneryPicture : IDisposable
{
    private readonly WorldRenderer _world;
    private int _width, _height;

    private RenderTexture2D _staticPicture;
    private bool _hasStaticPicture;
    private (Matrix4x4 View, Matrix4x4 Projection, int W, int H, int Signature) _staticKey;
    private int _signature;
    private int _framesSinceChange;

    internal SceneryPicture(WorldRenderer world) => _world = world;

    /// <summary>True when the screen has one sample a pixel, so the picture can be copied instead of drawn.</summary>
    public bool CopyByBlit { get; set; }

    /// <summary>
    /// Lays the picture of this view down on the screen (drawing or reading it first when the view is
    /// new). With <paramref name="restore"/>, only those rectangles go back, unless the picture itself
    /// changed: true when that is what happened (false: the whole picture went down). The whole
    /// picture laid down clears the screen's depth, all of it or, given <paramref name="depthIn"/>, only there.
    /// The scenery never moves while the camera stands still, so it is drawn once into a picture of
    /// the window's size that is laid down under every frame. A fresh view is drawn at once; when it
    /// has held still it is drawn again at twice the resolution, a strip a frame, and shrunk into the
    /// picture (four samples a pixel: smooth edges without multisampling).
    /// </summary>
    public bool LayDown(Platform.Scene scene, Matrix4x4 view, Matrix4x4 projection, int width, int height, List<PixelRect>? restore,
        List<PixelRect>? depthIn = null)
    {
        _width = width;
        _height = height;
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
                FromCache++;
            }
            else
            {
                Drawn++;
                // The picture made by ScreenPicture has a depth buffer only while models are drawn into it.
                if (CopyByBlit) ScreenPicture.AttachDepth(ref _staticPicture);
                DrawScenery(scene, _staticPicture, view, projection, 0, _height);
                if (CopyByBlit) ScreenPicture.DetachDepth(ref _staticPicture);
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
            Strips++;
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
            if (restore != null && !pictureChanged)
            {
                Restore(restore);
                return true;
            }
            else
            {
                RaylibNative.rlBlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, (int)Gl.ColorBufferBit);
                Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
                // Only the parts the last frame drew models in hold depth, when they are known.
                if (depthIn != null) ScreenPicture.ClearDepthIn(depthIn);
                else ScreenPicture.ClearDepth();
            }
        }
        else Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, Color.White);
        return false;
    }

    /// <summary>Puts the picture back in <paramref name="rects"/> only (pixels, origin top-left), and clears the depth there.</summary>
    private void Restore(List<PixelRect> rects)
    {
        foreach (var r in rects)
        {
            // Picture rows run top-down; read bottom-up they land the right way up (see the whole copy).
            int gy0 = _height - r.Bottom, gy1 = _height - r.Y;
            RaylibNative.rlBlitFramebuffer(r.X, r.Bottom, r.Right, r.Y, r.X, gy0, r.Right, gy1, (int)Gl.ColorBufferBit);
        }
        Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
        ScreenPicture.ClearDepthIn(rects);
    }

    private RenderTexture2D _large;
    private bool _hasLarge;
    private bool _finished;
    private byte[]? _storeKey;

    /// <summary>Views whose scenery was drawn, and views whose finished picture came from <see cref="Cache"/>.</summary>
    public int Drawn { get; private set; }
    public int FromCache { get; private set; }

    /// <summary>How many strips of the picture were drawn again at twice the resolution.</summary>
    public int Strips { get; private set; }

    /// <summary>Finished scenery pictures kept between runs (none: every start draws its scenery).</summary>
    public SceneryCache? Cache { get; set; }

    /// <summary>The OpenGL driver drawing the pictures (its renderer and version): a picture of another driver is not used.</summary>
    public string Driver { get; set; } = "";

    /// <summary>Whether each still model is drawn to the end before the next (see <see cref="DrawStill"/>): on a software renderer only.</summary>
    public bool FinishEachModel { get; set; }

    private static readonly string BuildId =
        $"{typeof(SceneryPicture).Assembly.ManifestModule.ModuleVersionId}/{typeof(GameMesh).Assembly.ManifestModule.ModuleVersionId}";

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

    /// <summary>
    /// Makes every still mesh of the scene, and the lighter model of every moving object shown (the
    /// track's cars, drawn culled), ready for its upload (<see cref="WorldRenderer.MakeReady"/>), side by
    /// side: for a first view that will be drawn, done on other cores while the window opens, so that
    /// the first frame's drawing only hands the driver the arrays.
    /// </summary>
    public static void PrepareFirstView(Platform.Scene scene)
    {
        var meshes = new Dictionary<GameMesh, bool>(ReferenceEqualityComparer.Instance);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<UiCanvas>() == null) CollectFirstView(roots[i], meshes);
        Parallel.ForEach(meshes, m => WorldRenderer.MakeReady(m.Key, culled: m.Value));
    }

    /// <summary>The meshes under <paramref name="obj"/> a first view draws, each with whether it is drawn culled.</summary>
    private static void CollectFirstView(SceneObject obj, Dictionary<GameMesh, bool> meshes)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is MeshRenderer { isStatic: true, mesh: { } mesh }) meshes.TryAdd(mesh, false);
            else if (components[ci] is MeshRenderer { isStatic: false, lowDetailMesh: { } low }) meshes.TryAdd(low, true);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) CollectFirstView(children[i], meshes);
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
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<UiCanvas>() == null) DrawStill(roots[i]);
        _world.End();
        EndTopDown();
    }

    /// <summary>
    /// The still models under <paramref name="obj"/>, each drawn to the end before the next is handed
    /// over: a software renderer otherwise sorts every triangle of the scenery (some 58,000 on the large
    /// track) into its tiles at once, and the memory for that (about 9 MiB) was most of what a first
    /// start's first frame held above a later start's. A hardware renderer would only wait.
    /// </summary>
    private void DrawStill(SceneObject obj)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
            if (components[ci] is MeshRenderer { isStatic: true, mesh: { } mesh } sr)
            {
                _world.DrawMesh(mesh, obj.WorldMatrix, sr.color);
                if (FinishEachModel) Gl.glFinish();
            }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawStill(children[i]);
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

    public void Dispose()
    {
        Cache?.Finish(TimeSpan.FromSeconds(2));
        if (_hasStaticPicture) Raylib.UnloadRenderTexture(_staticPicture);
        ReleaseLarge();
    }
}
