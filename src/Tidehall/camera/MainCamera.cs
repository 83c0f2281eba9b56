using System.Numerics;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.Track;
using Tidehall.Ui;

namespace Tidehall.Camera;

/// <summary>
/// The camera component: chooses the track and places the camera, holds the play-area bounds, and
/// turns the player's presses into picks and merges.
/// </summary>
public sealed class MainCamera : Component
{
    public static Vector3 CarPosition_Max;
    public static Vector3 CarPosition_Min;
    public static Vector3 CarPosition_Delta;
    public static Quaternion CarPosition_Rotation;
    public static float upLimit;
    public static float downLimit;
    public static float eggRightLimit;
    public static float eggLeftLimit;

    static MainCamera() => ResetForLaunch();

    public static void ResetForLaunch()
    {
        CarPosition_Max = Vector3.Zero;
        CarPosition_Min = Vector3.Zero;
        CarPosition_Delta = Vector3.Zero;
        CarPosition_Rotation = Quaternion.Identity;
        upLimit = 2;
        downLimit = -2;
        eggRightLimit = 3;
        eggLeftLimit = -3;
    }

    public Platform.Camera mainCamera = null!;
    public Platform.Camera? UI_Camera;
    public FishObject FishObject = null!;
    public Sound_Control Sound_Control = null!;
    public LuckyItem LuckyItem = null!;
    public UI_Control UI_Control = null!;
    public RaycastHit hit;
    public Ray touchray;
    public SceneObject? catchFish;
    public FishMove? catchFishMove;

    /// <summary>Half the width of the road with its kerbs: the framing keeps the whole road in view.</summary>
    public float framingMargin = 4.5f;
    /// <summary>How high a car stands: its roof stays out of the HUD bands too.</summary>
    public float framingHeight = 2f;
    /// <summary>
    /// The screen bands the HUD covers, in pixels from the top and from the bottom, for a window size;
    /// the track is framed between them. Null: the whole window.
    /// </summary>
    public Func<int, int, (float Top, float Bottom)>? HudBands;
    /// <summary>Zoom factors of the farthest view-size preset and of the authored framing (preset 4).</summary>
    public float zoomFar = 1.45f;
    /// <summary>
    /// How far the bonus airplane reaches round the point it flies over: the framing keeps the whole of
    /// its path over the track inside the window, so it can always be seen and pressed.
    /// </summary>
    public Vector3 airplaneReach = new(4f, 2f, 4f);
    /// <summary>The room kept between the window's edge and the airplane, in normalised screen units.</summary>
    public float airplaneEdge = 0.03f;

    private Quaternion _anchorRotation = Quaternion.Identity;
    private bool _hasAnchor;
    private int _framedWidth, _framedHeight;
    private readonly List<Vector3> _framePoints = new();
    private readonly List<Vector3> _roadPoints = new();
    private readonly List<Vector3> _airPoints = new();

    /// <summary>Portrait windows look along the track's long side, so the track fills the height as well.</summary>
    public bool Turned { get; private set; }

    public override int UpdateOrder => 2;
    public override bool WantsUpdate => true;

    public void ViewSetting(int MapSize)
    {
        mainCamera.rect = new Vector4(0, 0, 1, 1);
        if (UI_Camera != null) UI_Camera.rect = new Vector4(0, 0, 1, 1);
        if (MapSize == -1)
        {
            ViewFrame();
            return;
        }
        CarPosition_Max = new Vector3(65, 0, 22.5f);
        CarPosition_Min = new Vector3(-65, 0, -22.5f);
        CarPosition_Delta = new Vector3(88, 10, 2);
        CarPosition_Rotation = MathX.AngleAxis(-11, Vector3.UnitY);
        bool small = MapSize == 0;
        var anchor = small ? FishObject.CameraPosition_00 : FishObject.CameraPosition_01;
        mainCamera.gameObject.position = anchor.position;
        mainCamera.gameObject.rotation = anchor.rotation;
        _anchorRotation = anchor.rotation;
        _hasAnchor = true;
        FishObject.LoadMap_00.SetActive(small);
        FishObject.LoadMap_01.SetActive(!small);
        FishObject.PathPointList.Clear();
        foreach (var point in small ? FishObject.PathObjectList_00 : FishObject.PathObjectList_01)
            FishObject.PathPointList.Add(point.position);
        foreach (var car in FishObject.LevelFishMove_List)
        {
            car.PathPoint_Set(scene.Random.Range(0, FishObject.PathPointList.Count));
            car.SkyCheck = true;
        }
        ViewFrame();
    }

    /// <summary>
    /// Frames the current track for the window's shape: the camera keeps the anchor's pitch, looks
    /// along the track's long side in a portrait window, and comes as close as it can while the road
    /// and the cars on it stay clear of the HUD bands and the bonus airplane's path over the track stays
    /// inside the window. The stored view-size preset then moves the camera between the closest view
    /// that still shows the whole road and a wider one that shows more scenery.
    /// </summary>
    public void ViewFrame()
    {
        int w = scene.Platform.ScreenWidth, h = scene.Platform.ScreenHeight;
        _framedWidth = w;
        _framedHeight = h;
        if (!_hasAnchor || FishObject.PathPointList.Count < 3 || w <= 0 || h <= 0)
        {
            mainCamera.zoom = 1f;
            return;
        }
        float aspect = w / (float)h;
        Turned = aspect < 1f;
        var rotation = Turned ? MathX.AngleAxis(90f, Vector3.UnitY) * _anchorRotation : _anchorRotation;
        RoadPoints();

        var (top, bottom) = HudBands?.Invoke(w, h) ?? (0f, 0f);
        float yTop = 1f - 2f * Math.Clamp(top / h, 0f, 0.4f) - 0.02f;
        float yBottom = -1f + 2f * Math.Clamp(bottom / h, 0f, 0.4f) + 0.02f;
        mainCamera.zoom = 1f;
        float tanY = mainCamera.TanHalfFovY(aspect), tanX = tanY * aspect;
        float air = 1f - airplaneEdge;
        var position = CameraFit.Fit(rotation, tanX, tanY,
            new CameraFit.Group(_framePoints, 0.95f, yBottom, yTop), new CameraFit.Group(_airPoints, air, -air, air));
        mainCamera.gameObject.rotation = rotation;
        FramePosition = position;
        // The closest view: the road's edges alone, centred between the HUD bands and just inside the
        // window's sides. The whole track stays in view; the airplane may fly out over its edge.
        ClosestPosition = CameraFit.Fit(_roadPoints, rotation, tanX, tanY, 0.98f, yBottom, yTop);
        ApplyViewSize(State.Data.orthographicSize);
    }

    /// <summary>Where the camera stands for the framing (view size 5.5) and for the closest view (size 4).</summary>
    public Vector3 FramePosition { get; private set; }
    public Vector3 ClosestPosition { get; private set; }

    /// <summary>
    /// Places the camera for a stored view size: from 4 (the closest) to 5.5 (the framing) it moves
    /// between the two positions (every point between them keeps the road in view, as the bounds are
    /// linear in the camera's position); from 5.5 to 7 it stays at the framing and widens the view.
    /// </summary>
    private void ApplyViewSize(float size)
    {
        size = Math.Clamp(size, 4f, 7f);
        mainCamera.gameObject.position = size < 5.5f
            ? Vector3.Lerp(ClosestPosition, FramePosition, (size - 4f) / 1.5f)
            : FramePosition;
        mainCamera.zoom = size <= 5.5f ? 1f : 1f + (zoomFar - 1f) * (size - 5.5f) / 1.5f;
    }

    /// <summary>How far beside a car's body on screen a press still takes it, in pixels of a 720-pixel-high window.</summary>
    public float pickSlack = 14f;

    /// <summary>
    /// The car (or the bonus airplane) nearest the point whose body on screen (taken as a disc of its half
    /// length) comes within the pick slack of it; null if none does. Small windows show small cars and a
    /// moving airplane is easy to miss: this keeps them easy to take.
    /// </summary>
    private BoxCollider? CarNear(Vector2 point)
    {
        int w = scene.Platform.ScreenWidth, h = scene.Platform.ScreenHeight;
        float slack = pickSlack * Math.Min(w, h) / 720f;
        float tan = mainCamera.TanHalfFovY(w / (float)h);
        BoxCollider? best = null;
        float bestGap = slack;
        var colliders = scene.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var obj = c.gameObject;
            if (!obj.activeInHierarchy || (obj.Tag != "Lucky" && obj.GetComponent<FishMove>() == null)) continue;
            var s = mainCamera.WorldToScreenPoint(Vector3.Transform(c.center, obj.WorldMatrix), w, h);
            if (s.Z <= 0.1f) continue;
            float pixelsPerUnit = h / (2f * tan * s.Z);
            float radius = 0.5f * MathF.Max(c.size.X, c.size.Z) * obj.localScale.X * pixelsPerUnit;
            float gap = Vector2.Distance(new Vector2(s.X, s.Y), point) - radius;
            if (gap < bestGap) { bestGap = gap; best = c; }
        }
        return best;
    }

    /// <summary>
    /// The road's two edges at every path point, at the ground and at a car's roof, and the box the airplane
    /// fills over each path point.
    /// </summary>
    private void RoadPoints()
    {
        _framePoints.Clear();
        _roadPoints.Clear();
        _airPoints.Clear();
        var path = FishObject.PathPointList;
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            _airPoints.AddRange(LuckyItem.FlightBox(path[i], airplaneReach));
            var along = path[(i + 1) % n] - path[(i + n - 1) % n];
            along.Y = 0;
            if (along.LengthSquared() < 1e-6f) along = Vector3.UnitX;
            var side = Vector3.Normalize(new Vector3(-along.Z, 0, along.X)) * framingMargin;
            foreach (var edge in new[] { path[i] - side, path[i] + side })
            {
                _roadPoints.Add(edge);
                _framePoints.Add(edge);
                _framePoints.Add(edge + new Vector3(0, framingHeight, 0));
            }
        }
    }

    public override void Update()
    {
        if (scene.Platform.ScreenWidth != _framedWidth || scene.Platform.ScreenHeight != _framedHeight) ViewFrame();
        if (scene.Platform.HasBackKey && scene.Input.GetKeyDown(Key.Escape)) UI_Control.EscapeKeyDown();
        touchClick();
    }

    public void touchClick()
    {
        var input = scene.Input;
        if (!input.pointerDown) return;
        if (scene.EventSystem.IsPointerOverGameObject()) return;
        touchray = mainCamera.ScreenPointToRay(input.pointerPosition, scene.Platform.ScreenWidth, scene.Platform.ScreenHeight);
        bool struck = scene.Raycast(touchray, out hit);
        if (!struck && CarNear(input.pointerPosition) is { } near)
        {
            // A press just beside a small car (or the airplane) on screen still takes it.
            hit = new RaycastHit { collider = near, point = near.gameObject.position, distance = 0 };
            struck = true;
        }
        if (!struck)
        {
            if (FishObject.catchFish_01_Object != null)
            {
                FishObject.catchFish_01_FishMove?.BubbleObjectRemove();
                FishObject.catchFish_01_Object = null;
            }
            return;
        }
        catchFish = hit.gameObject;
        if (catchFish.Tag == "Lucky")
        {
            LuckyItem.HitCommand();
            return;
        }
        catchFishMove = catchFish.GetComponent<FishMove>();
        if (catchFishMove == null) return;
        if (FishObject.catchFish_01_Object == null)
        {
            if (catchFishMove.BubbleObject != null) return;
            FishObject.catchFish_01_Object = catchFish;
            FishObject.catchFish_01_FishMove = catchFishMove;
            FishObject.catchFish_01_Level = catchFishMove.fishLevel;
            catchFishMove.BubbleObjectSet(FishObject.BubbleInstanceGet(), false);
            Sound_Control.FishCatchSound_Play();
        }
        else if (catchFish == FishObject.catchFish_01_Object)
        {
            catchFishMove.BubbleObjectRemove();
            FishObject.catchFish_01_Object = null;
        }
        else
        {
            if (catchFishMove.BubbleObject != null) return;
            var caught = FishObject.catchFish_01_FishMove!;
            catchFishMove.BubbleObjectSet(FishObject.BubbleInstanceGet(), false);
            Sound_Control.FishCatchSound_Play();
            catchFishMove.matchFish = FishObject.catchFish_01_Object;
            catchFishMove.matchFishFishMove = caught;
            catchFishMove.matchFishMain = true;
            catchFishMove.tomatchCarCloseTime = 0;
            catchFishMove.matchFishJump_Set();
            caught.matchFish = catchFish;
            caught.matchFishFishMove = catchFishMove;
            caught.matchFishMain = false;
            caught.matchFishJump_Set();
            FishObject.catchFish_01_Object = null;
            FishObject.catchFish_01_FishMove = null;
        }
    }
}
