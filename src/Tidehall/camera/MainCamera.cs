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

    public override int UpdateOrder => 2;
    public override bool WantsUpdate => true;

    public void ViewSetting(int MapSize)
    {
        mainCamera.rect = new Vector4(0, 0, 1, 1);
        if (UI_Camera != null) UI_Camera.rect = new Vector4(0, 0, 1, 1);
        ApplyViewSize();
        if (MapSize == -1) return;
        CarPosition_Max = new Vector3(65, 0, 22.5f);
        CarPosition_Min = new Vector3(-65, 0, -22.5f);
        CarPosition_Delta = new Vector3(88, 10, 2);
        CarPosition_Rotation = MathX.AngleAxis(-11, Vector3.UnitY);
        bool small = MapSize == 0;
        var anchor = small ? FishObject.CameraPosition_00 : FishObject.CameraPosition_01;
        mainCamera.gameObject.position = anchor.position;
        mainCamera.gameObject.rotation = anchor.rotation;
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
    }

    /// <summary>The stored view-size preset zooms the view: 5.5 is the authored framing.</summary>
    private void ApplyViewSize()
    {
        float size = Math.Clamp(State.Data.orthographicSize, 4f, 7f);
        mainCamera.zoom = size / 5.5f;
    }

    public override void Update()
    {
        if (scene.Platform.HasBackKey && scene.Input.GetKeyDown(Key.Escape)) UI_Control.EscapeKeyDown();
        touchClick();
    }

    public void touchClick()
    {
        var input = scene.Input;
        if (!input.pointerDown) return;
        if (scene.EventSystem.IsPointerOverGameObject()) return;
        touchray = mainCamera.ScreenPointToRay(input.pointerPosition, scene.Platform.ScreenWidth, scene.Platform.ScreenHeight);
        if (!scene.Raycast(touchray, out hit))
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
