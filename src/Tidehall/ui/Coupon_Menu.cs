using System.Globalization;
using System.Security.Cryptography;
using Tidehall.Platform;
using Tidehall.Platform.Net;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The coupon redemption dialog: an 8-digit number sent to the coupon server, whose integer reply pays
/// coins (n &gt; 0: n × 10000 through a reward popup) or raises the record level to -n.
/// </summary>
public sealed class Coupon_Menu : Component
{
    public const string RunningText = "적용중..";
    public const string BadNumberText = "잘못된 쿠폰 번호입니다.";
    public const string NotUsableText = "사용할 수 없는 쿠폰 번호입니다.";
    public const string FailedText = "사용할 수 없는 쿠폰이거나\n 인터넷이 연결되지 않았습니다.";
    public const string DoneText = "완 료";
    public const string TitleText = "쿠폰";
    public const string InsertText = "확인";

    /// <summary>Every text of the dialog (Korean in every language), for the font atlas.</summary>
    public static readonly string[] Texts = { RunningText, BadNumberText, NotUsableText, FailedText, DoneText, TitleText, InsertText };

    public const string SpendPath = "/Velbrook/SpendCoupon.php";

    /// <summary>Stored settings: the server's base address, the request's timeout in milliseconds.</summary>
    public const string ServerKey = "CouponServer";
    public const string TimeoutKey = "CouponTimeoutMs";
    public const string DefaultServer = "http://127.0.0.1:5080";
    public const int DefaultTimeoutMs = 5000;

    /// <summary>Replies longer than this are refused unread: an integer needs a few bytes.</summary>
    public const int MaxReplyBytes = 4096;

    /// <summary>The largest coin reply the reward popup (a 32-bit amount) can pay: n × 10000 must fit.</summary>
    public const int MaxCoinReply = int.MaxValue / 10000;
    public const int HighestLevel = 88;

    public UI_Control UI_Control = null!;
    public UiText StatusText = null!;
    public InputField CouponText = null!;

    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public bool ActiveStateGet() => Panel.activeSelf;

    public void Coupon_Menu_Open()
    {
        StatusText.text = "";
        // A number typed last time would have the next one appended to it.
        CouponText.text = "";
        Panel.SetActive(true);
    }

    public void ColseBtn_OnClick()
    {
        if (CouponText.isFocused) CouponText.DeactivateInputField();
        Panel.SetActive(false);
    }

    public void InsertBtn_OnClick()
    {
        if (StatusText.text == RunningText) return;
        StatusText.text = RunningText;
        var input = CouponText.text.Trim();
        if (input.Length != 8 || !int.TryParse(input, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            StatusText.text = BadNumberText;
            return;
        }
        Uri address;
        try { address = ServerAddress(); }
        catch (UriFormatException e)
        {
            scene.Platform.Log.Write($"coupon: the server address setting is not a web address: {e.Message}");
            StatusText.text = FailedText;
            return;
        }
        // A request id kept until the server has answered: a retry after a timeout carries the same id,
        // so a use the server spent while the game had stopped waiting is answered, not spent again.
        if (_pending is not { } pending || pending.Number != number)
            _pending = pending = (number, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
        var body = "num=" + number.ToString(CultureInfo.InvariantCulture) + "&rid=" + pending.RequestId;
        var request = scene.Platform.Http.PostFormAsync(address, body, Timeout(), MaxReplyBytes);
        // The game waits for the reply as a blocking request would; the window keeps drawing meanwhile.
        scene.Hold(request, done => ReplyApply((Task<string>)done));
    }

    /// <summary>The coupon asked for and its request id, until the server answers it.</summary>
    private (int Number, string RequestId)? _pending;

    /// <summary>The request id the next request for the number will carry (null when none is waiting).</summary>
    internal string? PendingRequestId => _pending?.RequestId;

    private void ReplyApply(Task<string> done)
    {
        if (!done.IsCompletedSuccessfully)
        {
            scene.Platform.Log.Write("coupon: the request failed: " + (done.Exception?.InnerException?.Message ?? "cancelled"));
            StatusText.text = FailedText;
            return;
        }
        _pending = null;
        if (!int.TryParse(done.Result, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var n) ||
            n > MaxCoinReply || n < -HighestLevel)
        {
            StatusText.text = NotUsableText;
            return;
        }
        if (n >= 1)
        {
            StatusText.text = DoneText;
            UI_Control.RewardItemValue_Insert(n * 10000);
            UI_Control.MenuActiveCheckAndClose();
            return;
        }
        int level = -n;
        if (Data.fishLevel < level)
        {
            Data.fishLevel = level;
            StatusText.text = DoneText;
        }
        UI_Control.MenuActiveCheckAndClose();
    }

    private Uri ServerAddress()
    {
        var set = scene.Platform.Settings.GetString(ServerKey);
        var baseText = string.IsNullOrWhiteSpace(set) ? DefaultServer : set.Trim();
        var baseUri = new Uri(baseText, UriKind.Absolute);
        if (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps)
            throw new UriFormatException($"'{baseText}' is not http or https");
        return new Uri(baseUri, SpendPath);
    }

    private TimeSpan Timeout()
    {
        int ms = scene.Platform.Settings.GetInt(TimeoutKey, DefaultTimeoutMs);
        return TimeSpan.FromMilliseconds(Math.Clamp(ms, 100, 60_000));
    }
}
