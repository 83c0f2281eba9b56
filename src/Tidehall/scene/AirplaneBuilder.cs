using System.Numerics;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.Track;

namespace Tidehall.Scene;

/// <summary>
/// The bonus airplane (four models with spinning propellers under one clickable object), its coin
/// popup, the exits it leaves through, and the template and pictures of the reward popups.
/// </summary>
public static class AirplaneBuilder
{
    /// <summary>Far points round the play area; a leaving airplane heads for the farthest.</summary>
    public static readonly Vector3[] Exits =
    {
        new(-190, 14, 40), new(360, 14, -40), new(88, 14, 260), new(88, 14, -250),
    };

    /// <summary>
    /// Where reward popups start: over the middle of the placement area, which every track view and
    /// window shape keeps in sight (the popup rises 5 units from here during its life).
    /// </summary>
    public static readonly Vector3 RewardPopupStart = new(88, 3, 2);

    public static void Build(GameScene game)
    {
        var scene = game.Scene;
        var lucky = game.LuckyItem;
        var plane = lucky.gameObject;
        plane.AddComponent(new BoxCollider { center = new Vector3(0, 0.5f, 0.3f), size = AirplaneModels.HitBoxSize });
        for (int i = 0; i < AirplaneModels.Count; i++)
        {
            var model = scene.CreateObject("Airplane " + i, plane);
            model.AddComponent(new MeshRenderer { mesh = AirplaneModels.Body(i), shadowWidth = 6.5f, shadowLength = 5.5f });
            var blur = scene.CreateObject("Prop1Blur", model);
            blur.localPosition = AirplaneModels.PropellerHub(i);
            blur.localRotation = MathX.AngleAxis(-90, Vector3.UnitY);
            blur.AddComponent(new MeshRenderer { mesh = AirplaneModels.PropellerBlur });
            model.SetActive(false);
            lucky.airPlaneList.Add(model);
            lucky.airPlane_Prop1Blur_List.Add(blur);
        }
        lucky.finalPositionList.AddRange(Exits);
        lucky.FishObject = game.FishObject;
        lucky.UI_Control = game.UI_Control;
        lucky.Sound_Control = game.Sound_Control;
        lucky.Reward_Menu = game.Reward_Menu;
        plane.SetActive(false);

        var popup = scene.CreateObject("Lucky Item Value");
        var (front, back) = Labels(scene, popup, new Color32(255, 214, 40), 2.6f, Vector3.Zero);
        lucky.LuckItemValue = popup.AddComponent(new LuckItemValue { FishObject = game.FishObject, ValueText = front, ValueText_Back = back });
        popup.SetActive(false);

        var ui = game.UI_Control;
        var coins = new Sprite(SpriteNames.CoinMany);
        var rubies = new Sprite(SpriteNames.RubyMany);
        var diamonds = new Sprite(SpriteNames.DiamondMany);
        ui.RewardItemValue_Prefeb = new Template("Reward Item Value", root =>
        {
            var picture = root.Scene.CreateObject("Picture", root);
            // The picture sits on top of the number.
            picture.AddComponent(new SpriteRenderer { size = 6.4f, screenOffset = new Vector2(0, -1.1f) });
            var (valueFront, valueBack) = Labels(root.Scene, root, new Color32(255, 236, 120), 4.4f, Vector3.Zero);
            root.AddComponent(new RewardItemValue
            {
                CoinManyImage = coins, RubyManyImage = rubies, DiamondManyImage = diamonds,
                RewardItemValue_Image = picture, ValueText = valueFront, ValueText_Back = valueBack,
                position = RewardPopupStart,
            });
        });
    }

    /// <summary>A number and its dark backing, as the coin labels over the cars are drawn.</summary>
    private static (TextLabel3D Front, TextLabel3D Back) Labels(Platform.Scene scene, SceneObject parent, Color32 color, float size, Vector3 at)
    {
        var backObj = scene.CreateObject("Value Back", parent);
        backObj.localPosition = at;
        var back = backObj.AddComponent(new TextLabel3D { color = new Color32(120, 70, 0), isBackLayer = true, size = size });
        var frontObj = scene.CreateObject("Value", parent);
        frontObj.localPosition = at;
        var front = frontObj.AddComponent(new TextLabel3D { color = color, outlineColor = new Color32(90, 50, 0), size = size });
        return (front, back);
    }
}
