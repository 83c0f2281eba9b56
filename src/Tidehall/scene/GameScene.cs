/*
 * Creates the whole game world in code and holds references to its main components. Build resets
 * static state, makes the Scene and runs Wire, which adds the components, links them to each
 * other, then makes the maps, templates, boxes and menus. Wire's order matters: a component must
 * exist before another can be given a reference to it, and the menu builders receive this object
 * and read its properties. After Build, the caller uses Start once to start the scene and set up
 * game services, then Step to advance it by a time span.
 */
using System.Numerics;
using Tidehall.Camera;
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Track;
using Tidehall.Ui;

namespace Tidehall.Scene;

/// <summary>
/// The authored scene: builds every object, template and widget and wires the components together.
/// Tests, benchmarks and the desktop host all start the game through <see cref="Build"/>.
/// </summary>
public sealed class GameScene
{
    /// <summary>
    /// Sets the length of both the coin value list and the car template list, which are indexed by
    /// the same level, 0 to 88.
    /// </summary>
    public const int LevelCount = 89;

    /// <summary>
    /// Private so that an instance can only come from Build, which runs Wire straight after; before
    /// that the component properties are still null.
    /// </summary>
    private GameScene(Platform.Scene scene) => Scene = scene;

    public Platform.Scene Scene { get; }
    public IPlatform Platform => Scene.Platform;
    /// <summary>
    /// Null until Wire assigns it. The null! initialisers only quiet the compiler, so code called
    /// from Wire must not read a property that is filled further down.
    /// </summary>
    public Data Data { get; private set; } = null!;
    public FishObject FishObject { get; private set; } = null!;
    public MainCamera MainCamera { get; private set; } = null!;
    public Platform.Camera Camera { get; private set; } = null!;
    public Sound_Control Sound_Control { get; private set; } = null!;
    public AdMob AdMob { get; private set; } = null!;
    public LuckyItem LuckyItem { get; private set; } = null!;
    public UI_Control UI_Control { get; private set; } = null!;
    public FishShop_Menu FishShop_Menu { get; private set; } = null!;
    public Laboratory_Menu Laboratory_Menu { get; private set; } = null!;
    public Boast_Menu Boast_Menu { get; private set; } = null!;
    public DisplayTextPanel DisplayTextPanel { get; private set; } = null!;
    public Hud Hud { get; private set; } = null!;
    public BalanceLayer BalanceLayer { get; private set; } = null!;
    public Tooltips Tooltips { get; private set; } = null!;
    /// <summary>
    /// Wire does not assign the properties from here to Localizing itself. Their internal setters
    /// let other code in the assembly fill them, and FinishMenuBuilder.Build needs Finish_Menu to
    /// be set by the time it runs.
    /// </summary>
    public MyFish_Menu MyFish_Menu { get; internal set; } = null!;
    public Reward_Menu Reward_Menu { get; internal set; } = null!;
    public Finish_Menu Finish_Menu { get; internal set; } = null!;
    public Picture_Menu Picture_Menu { get; internal set; } = null!;
    public Option_Menu Option_Menu { get; internal set; } = null!;
    public Coupon_Menu Coupon_Menu { get; internal set; } = null!;
    public Localizing Localizing { get; internal set; } = null!;

    public void Start()
    {
        Scene.Start();
        // The game services are set up once the scene stands (sign-in of the local player).
        Data.GooglePlayGameSet();
    }
    public void Step(float dt) => Scene.Step(dt);

    /// <summary>Coins one car earns per payment, by level: positive, growing, times 1000 within an int.</summary>
    public static List<int> CoinValues()
    {
        var values = new List<int>(LevelCount);
        for (int level = 0; level < LevelCount; level++)
        {
            // Low levels round to equal numbers: level 0 gives 2 and level 1 gives 2.34, also 2.
            // The next line then forces a step of at least one, so the list starts 2, 3, 4, 5, and
            // the curve takes over at level 14 with 18. The last level, 88, gives about 2.0
            // million, which times 1000 is still below the int limit of about 2.147 billion. A
            // level 89 would give about 2.34 million and break that.
            int v = (int)Math.Round(2 * Math.Pow(1.17, level));
            values.Add(level == 0 ? v : Math.Max(values[level - 1] + 1, v));
        }
        return values;
    }

    public static GameScene Build(IPlatform platform)
    {
        // The static resets come first, so no component of the new scene is constructed before
        // them. In this static method Data and MainCamera mean the types, not the properties.
        Data.ResetForLaunch();
        MainCamera.ResetForLaunch();
        Localization.Localizing.ResetForLaunch();
        var scene = new Platform.Scene(platform);
        var game = new GameScene(scene);
        game.Wire();
        return game;
    }

    private void Wire()
    {
        var scene = Scene;

        // Sound.
        var soundObj = scene.CreateObject("Sound");
        // The initialiser is evaluated before the outer AddComponent call, so both audio sources
        // are on the object before Sound_Control is. Music and effects have separate sources, each
        // with its own volume and only the music looping.
        Sound_Control = soundObj.AddComponent(new Sound_Control
        {
            Music_Audio = soundObj.AddComponent(new AudioSource { clip = SoundBank.Music, loop = true, volume = 0.55f }),
            Sound_Audio = soundObj.AddComponent(new AudioSource { volume = 1f }),
            BubbleSound_Clip = SoundBank.BubbleSound_Clip,
            FishCreate_False_Clip = SoundBank.FishCreate_False_Clip,
            FishCreate_True_Clip = SoundBank.FishCreate_True_Clip,
            FishCatchSound_Clip = SoundBank.FishCatchSound_Clip,
            EggCreate_Clip = SoundBank.EggCreate_Clip,
            EggToButterfly_Clip = SoundBank.EggToButterfly_Clip,
            WaterTicSound_Clip = SoundBank.WaterTicSound_Clip,
            WaterTicBicSound_Clip = SoundBank.WaterTicBicSound_Clip,
            NewFish_Clip = SoundBank.NewFish_Clip,
            OneAuto_Clip = SoundBank.OneAuto_Clip,
            Button_Clip = SoundBank.Button_Clip,
            LuckItemAppear_Clip = SoundBank.LuckItemAppear_Clip,
        });

        // Camera.
        var cameraObj = scene.CreateObject("Main Camera");
        Camera = cameraObj.AddComponent(new Platform.Camera { fieldOfView = ViewProjection.FieldOfViewDegrees, referenceAspect = 1f });
        scene.MainCamera = Camera;

        // Components.
        var managers = scene.CreateObject("Game");
        FishObject = managers.AddComponent(new FishObject());
        // This sits on the camera's object, not on managers. Its links to FishObject, LuckyItem
        // and UI_Control are filled in further down, since the last two do not exist yet.
        MainCamera = cameraObj.AddComponent(new MainCamera
        {
            mainCamera = Camera, framingMargin = TrackWorldBuilder.Verge, HudBands = MenuBuilder.HudBands,
            zoomFar = TrackWorldBuilder.WidestZoom, airplaneReach = AirplaneModels.Reach, airplaneEdge = TrackWorldBuilder.AirplaneEdge,
        });
        // The airplane is its own clickable object.
        var plane = scene.CreateObject("Lucky Item");
        plane.Tag = "Lucky";
        LuckyItem = plane.AddComponent(new LuckyItem());
        AdMob = managers.AddComponent(new AdMob());
        // Registered before the state component: it pays rising reward popups before the pause and quit saves.
        UI_Control = managers.AddComponent(new UI_Control());
        FishShop_Menu = managers.AddComponent(new FishShop_Menu());
        Laboratory_Menu = managers.AddComponent(new Laboratory_Menu());
        Boast_Menu = managers.AddComponent(new Boast_Menu());
        DisplayTextPanel = managers.AddComponent(new DisplayTextPanel());
        // The initialiser copies the references as they are now, so these four properties must
        // already be assigned. The link back, fo.DataControl, can only be set after this
        // statement.
        Data = managers.AddComponent(new Data
        {
            Sound_Control = Sound_Control, Admob = AdMob, MainCamera = MainCamera, FishObject = FishObject,
        });
        AdMob.laboratory_Menu = Laboratory_Menu;

        MainCamera.FishObject = FishObject;
        MainCamera.Sound_Control = Sound_Control;
        MainCamera.LuckyItem = LuckyItem;
        MainCamera.UI_Control = UI_Control;

        var fo = FishObject;
        fo.DataControl = Data;
        fo.Sound_Control = Sound_Control;
        fo.FishShop_Menu = FishShop_Menu;
        fo.fishObject = fo;
        fo.Laboratory_Menu = Laboratory_Menu;
        fo.Boast_Menu = Boast_Menu;
        fo.LuckyItem = LuckyItem;
        fo.DisplayTextPanel = DisplayTextPanel;
        fo.FishEachCoinValue_List = CoinValues();

        BuildMaps(fo);
        BuildTemplates(fo);
        BuildBoxObjects(fo);
        // The HUD has to be built before the next two lines, which hand its save notice widgets to
        // Data.
        Hud = Hud.Build(scene, fo);
        Data.SaveNotice = Hud.SaveNotice;
        Data.SaveNoticeText = Hud.SaveNoticeText;
        // From here on the builders get the whole GameScene, so every component they may read has
        // to be created and linked above.
        UpgradeMenuBuilder.Build(this);
        MenuBuilder.Build(this);
        AirplaneBuilder.Build(this);
        BalanceLayer = BalanceLayer.Wire(this);
        ModalDialogs.Wire(this);
        Tooltips = TooltipBuilder.Build(this);
    }

    /// <summary>
    /// Both maps are built up front and each fills three matching fields: root, camera anchor and
    /// path. Both end up inactive, so one must be activated before it can be seen.
    /// </summary>
    private void BuildMaps(FishObject fo)
    {
        (fo.LoadMap_00, fo.CameraPosition_00, fo.PathObjectList_00) = BuildMap(TrackMaps.Small);
        (fo.LoadMap_01, fo.CameraPosition_01, fo.PathObjectList_01) = BuildMap(TrackMaps.Large);
    }

    /// <summary>
    /// Scenery, camera anchor and path points all hang under the map's root object, so activating
    /// or hiding the root covers the lot. The returned path list keeps the order of
    /// layout.PathPoints.
    /// </summary>
    private (SceneObject map, SceneObject anchor, List<SceneObject> path) BuildMap(TrackLayout layout)
    {
        var map = Scene.CreateObject("Map " + layout.Name);
        foreach (var mesh in layout.Scenery)
            Scene.CreateObject(mesh.Name, map).AddComponent(new MeshRenderer { mesh = mesh, isStatic = true });
        var anchor = Scene.CreateObject("Camera Position " + layout.Name, map);
        anchor.position = layout.CameraPosition;
        anchor.rotation = layout.CameraRotation;
        var path = new List<SceneObject>();
        var pathRoot = Scene.CreateObject("Path", map);
        for (int i = 0; i < layout.PathPoints.Count; i++)
        {
            var point = Scene.CreateObject("Path Point " + i, pathRoot);
            point.position = layout.PathPoints[i];
            path.Add(point);
        }
        // Hidden last, once all the children are in place.
        map.SetActive(false);
        return (map, anchor, path);
    }

    /// <summary>
    /// Fills the prefab fields with templates. The callbacks hold the recipe for one object each
    /// and add its components to the root they are given.
    /// </summary>
    private static void BuildTemplates(FishObject fo)
    {
        for (int level = 0; level < LevelCount; level++)
        {
            // The callback and the low detail source run later and capture this variable. A for
            // loop shares one counter among its closures, so capturing level itself would leave
            // them all seeing 89 after the loop.
            int l = level;
            var mesh = CarModels.Get(l);
            var size = CarModels.ColliderSize(l);
            var center = CarModels.ColliderCenter(l);
            // Levels are added in ascending order, so a template's list index is its level,
            // matching FishEachCoinValue_List.
            fo.LevelFishPrefab_List.Add(new Template("Car " + l, root =>
            {
                root.Tag = "Car";
                // The full mesh was fetched once outside the callback and is shared by the level's
                // cars, while the low detail one is only fetched when lowDetailSource is called.
                // The shadow is slightly larger than the collider: a 2 by 4 footprint gives 2.3 by
                // 4.4.
                root.AddComponent(new MeshRenderer { mesh = mesh, lowDetailSource = () => CarModels.GetLowDetail(l), shadowWidth = size.X * 1.15f, shadowLength = size.Z * 1.1f });
                root.AddComponent(new BoxCollider { center = center, size = size });
                root.AddComponent(new FishMove());
            }));
        }
        fo.appearParticle_Prefab = EffectTemplate("Appear Effect", EffectModels.Appear);
        fo.jumpParticle_Prefab_00 = EffectTemplate("Jump Effect 0", EffectModels.Jump0);
        fo.jumpParticle_Prefab_01 = EffectTemplate("Jump Effect 1", EffectModels.Jump1);
        fo.jumpParticle_Prefab_02 = EffectTemplate("Jump Effect 2", EffectModels.Jump2);
        // Despite its name, bubble_Prefab holds the selection marker. It spins the opposite way to
        // the ring marker below, which has a negative speed.
        fo.bubble_Prefab = new Template("Selection Marker", root =>
            root.AddComponent(new MeshRenderer { mesh = EffectModels.SelectionMarker, spinSpeed = 90, pulse = 0.1f }));
        fo.catchedRound_Prefab = new Template("Ring Marker", root =>
            root.AddComponent(new MeshRenderer { mesh = EffectModels.RingMarker, spinSpeed = -120, pulse = 0.1f }));
        // The label is two text children, a back layer and the value in front. FishCoinBubble on
        // the root holds both, so they can be given the same text.
        fo.FishCoinBubblePrefab = new Template("Coin Label", root =>
        {
            var back = root.Scene.CreateObject("Back", root).AddComponent(new TextLabel3D
            {
                color = new Color32(120, 70, 0), isBackLayer = true,
            });
            var front = root.Scene.CreateObject("Value", root).AddComponent(new TextLabel3D
            {
                color = new Color32(255, 214, 40), outlineColor = new Color32(90, 50, 0),
            });
            root.AddComponent(new FishCoinBubble { ValueText = front, ValueBackText = back });
        });
    }

    /// <summary>
    /// Copies the style's values into a new ParticleEffect whenever the callback runs, so changing
    /// one effect leaves the shared style alone.
    /// </summary>
    private static Template EffectTemplate(string name, ParticleStyle style) => new(name, root =>
        root.AddComponent(new ParticleEffect
        {
            count = style.Count, lifetime = style.Lifetime, speed = style.Speed, spread = style.Spread,
            gravity = style.Gravity, startSize = style.StartSize, endSize = style.EndSize,
            colorA = style.ColorA, colorB = style.ColorB, duration = style.Duration,
        }));

    private void BuildBoxObjects(FishObject fo)
    {
        // Box objects open into a car when shown; the game keeps them hidden until something shows one.
        for (int i = 0; i < 2; i++)
        {
            var box = Scene.CreateObject("New Car Box " + i);
            // Both boxes share one mesh. The 2.6 shadow reaches just past the ribbons, which are
            // 2.54 across.
            box.AddComponent(new MeshRenderer { mesh = EffectModels.NewCarBox, shadowWidth = 2.6f, shadowLength = 2.6f });
            box.AddComponent(new Fish_Egg { FishObject = fo });
            box.SetActive(false);
            fo.FishEggList.Add(box);
        }
    }
}
