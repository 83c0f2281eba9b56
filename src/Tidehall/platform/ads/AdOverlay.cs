/*
 * Open builds the card, puts an AdOverlay component on its root and gives that component the
 * keyboard; from then on Update drives it frame by frame. Earned splits its life in two: first
 * LeftTime runs down to zero and the reward callback is called, then _afterEnd counts a short
 * pause before the card closes itself. The close button, Escape and the end of that pause all lead
 * to Close, which passes Earned to the closed callback. Closed lets that ending happen only once,
 * so a reward, if there is one, is reported before the closing.
 */
using Tidehall.Localization;
using System.Numerics;

namespace Tidehall.Platform.Ads;

/// <summary>
/// The desktop's stand-in for a video ad: a full-window card of a made-up sponsor with a countdown.
/// Watching to the end earns the reward; closing earlier pays nothing. It runs on the scene's frames,
/// so every report it makes arrives on the main loop. While shown it keeps the keyboard.
/// </summary>
public sealed class AdOverlay : Component, IKeyboardHolder
{
    public const int CanvasSortOrder = 1000;
    public const float AutoCloseSeconds = 2.5f;

    private static readonly (OwnText Name, OwnText Line, Color32 Color, string Icon)[] Sponsors =
    {
        (OwnTexts.SponsorBakery, OwnTexts.SponsorBakeryLine, new Color32(240, 140, 60), SpriteNames.Star),
        (OwnTexts.SponsorKites, OwnTexts.SponsorKitesLine, new Color32(70, 160, 240), SpriteNames.Plane),
        (OwnTexts.SponsorLemonade, OwnTexts.SponsorLemonadeLine, new Color32(250, 200, 40), SpriteNames.Trophy),
        (OwnTexts.SponsorGarage, OwnTexts.SponsorGarageLine, new Color32(90, 200, 120), SpriteNames.Car),
    };

    private Action? _onEarned;
    private Action<bool>? _onClosed;
    /// <summary>
    /// The whole countdown in seconds, kept as the divisor for the progress bar while LeftTime
    /// falls.
    /// </summary>
    private float _length;
    /// <summary>
    /// Seconds left of the pause after the reward; it has no meaning until Earned is set.
    /// </summary>
    private float _afterEnd;

    public float LeftTime { get; private set; }
    public bool Earned { get; private set; }
    public bool Closed { get; private set; }
    public UiButton CloseButton { get; private set; } = null!;
    public UiText CountdownText { get; private set; } = null!;
    public UiImage ProgressFill { get; private set; } = null!;
    public string SponsorName { get; private set; } = "";

    public override bool WantsUpdate => true;

    /// <summary>Builds the overlay into the running scene and starts its countdown.</summary>
    public static AdOverlay Open(Platform.Scene scene, int seconds, int sponsorIndex, Action onEarned, Action<bool> onClosed)
    {
        // The remainder keeps the sign of the index in C#, so the length is added and the
        // remainder taken again: with four sponsors 5 gives 1, and -1 gives 3. A caller's running
        // counter therefore stays in range even after it overflows.
        var sponsor = Sponsors[(sponsorIndex % Sponsors.Length + Sponsors.Length) % Sponsors.Length];
        var root = scene.CreateObject("Ad Overlay");
        root.AddComponent<UiCanvas>();
        root.SortOrder = CanvasSortOrder;

        Image(root, "Backdrop", RectTransform.Stretch(), new Color32(8, 16, 30, 225), 0);
        var card = Image(root, "Card", RectTransform.At(new(0.5f, 0.5f), Vector2.Zero, new(600, 460)), new Color32(252, 250, 244), 30).gameObject;
        Text(card, "Sponsored", RectTransform.At(new(0, 0), new(28, 22), new(300, 34)), OwnTexts.Sponsored.Text, 24, new Color32(130, 130, 140), TextAnchor.MiddleLeft);
        var logo = Image(card, "Logo", RectTransform.At(new(0.5f, 0), new(0, 70), new(132, 132)), sponsor.Color, 66).gameObject;
        Image(logo, "Logo Icon", RectTransform.Stretch(26, 26, 26, 26), Color32.White, 0, new Sprite(sponsor.Icon), false);
        Text(card, "Sponsor Name", RectTransform.At(new(0.5f, 0), new(0, 216), new(540, 56)), sponsor.Name.Text, 44, new Color32(30, 40, 60));
        Text(card, "Sponsor Line", RectTransform.At(new(0.5f, 0), new(0, 274), new(540, 40)), sponsor.Line.Text, 28, new Color32(80, 90, 110));
        Image(card, "Progress Back", RectTransform.At(new(0.5f, 1), new(0, -86), new(500, 18)), new Color32(220, 222, 228), 9, null, false);
        var fill = Image(card, "Progress Fill", RectTransform.At(new(0.5f, 1), new(0, -86), new(500, 18)), sponsor.Color, 9, null, false);
        fill.fillAmount = 0;
        var countdown = Text(card, "Countdown", RectTransform.At(new(0.5f, 1), new(0, -30), new(540, 40)), "", 28, new Color32(60, 70, 90));

        var closeObj = Image(card, "Close Button", RectTransform.At(new(1, 0), new(-16, 16), new(60, 60)), new Color32(60, 70, 90), 30).gameObject;
        // Not a raycast target, so a press on the cross goes to the button below it.
        Image(closeObj, "Close Icon", RectTransform.Stretch(14, 14, 14, 14), Color32.White, 0, new Sprite(SpriteNames.Close), false);
        var close = closeObj.AddComponent(new UiButton());

        var overlay = root.AddComponent(new AdOverlay
        {
            _onEarned = onEarned, _onClosed = onClosed, _length = seconds, LeftTime = seconds,
            CloseButton = close, CountdownText = countdown, ProgressFill = fill, SponsorName = sponsor.Name.Text,
        });
        // The listener is added only now because the button had to exist before the overlay that
        // holds it.
        close.AddListener(overlay.Close);
        // Fills the caption, created empty, before the first Update.
        overlay.ShowCountdown();
        scene.EventSystem.HoldKeyboard(overlay);
        return overlay;
    }

    public override void Update()
    {
        // The object lives on after Close until its scheduled removal, so a late update must
        // change nothing.
        if (Closed) return;
        float dt = scene.smoothDeltaTime;
        if (!Earned)
        {
            LeftTime -= dt;
            if (LeftTime <= 0)
            {
                // A long frame can overshoot zero; clamping keeps LeftTime from ending negative.
                LeftTime = 0;
                Earned = true;
                _afterEnd = AutoCloseSeconds;
                ProgressFill.fillAmount = 1;
                CountdownText.text = OwnTexts.RewardEarned.Text;
                // Called after the state is set, so a handler already sees Earned and may even
                // call Close.
                _onEarned?.Invoke();
                return;
            }
            ShowCountdown();
        }
        else
        {
            _afterEnd -= dt;
            if (_afterEnd <= 0) Close();
        }
    }

    /// <summary>Closes the ad; before the countdown ends no reward follows.</summary>
    public void Close()
    {
        if (Closed) return;
        // Set before anything else runs, so a call to Close from within the callback returns at
        // once.
        Closed = true;
        scene.EventSystem.ReleaseKeyboard(this);
        // Hides the card now, as its removal waits for the scheduled call.
        gameObject.SetActive(false);
        // Removed on the next frame, outside the frame's update pass.
        var root = gameObject;
        scene.Schedule(() => root.Scene.Destroy(root), 0);
        // Comes last, when the keyboard is free again and the card hidden, so the handler can go
        // straight on to something else.
        _onClosed?.Invoke(Earned);
    }

    /// <summary>Escape closes the card, as its close button does (early: no reward).</summary>
    public void OnBackKey() => Close();

    private void ShowCountdown()
    {
        // A length of zero counts as full, which avoids dividing by zero; with length 5 and 2
        // seconds left the bar stands at 0.6.
        ProgressFill.fillAmount = _length <= 0 ? 1 : 1 - LeftTime / _length;
        // Rounded up, so 4.2 seconds left shows 5 and the caption does not reach 0 while time
        // remains.
        int seconds = (int)MathF.Ceiling(LeftTime);
        CountdownText.text = OwnTexts.RewardIn.Format(seconds);
    }

    private static UiImage Image(SceneObject parent, string name, RectTransform rect, Color32 color, float radius,
        Sprite? sprite = null, bool raycastTarget = true)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Rect = rect;
        return o.AddComponent(new UiImage { color = color, cornerRadius = radius, sprite = sprite, raycastTarget = raycastTarget });
    }

    private static UiText Text(SceneObject parent, string name, RectTransform rect, string text, float size, Color32 color,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Rect = rect;
        return o.AddComponent(new UiText { text = text, fontSize = size, color = color, alignment = align });
    }
}
