using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Server;

/// <summary>The bounds the server shares with the game (taken from the game library, so the two never disagree).</summary>
public static class Limits
{
    public const int LowestCoupon = 0;
    public const int HighestCoupon = 99_999_999;

    /// <summary>The car levels of the game: the record goes from 0 to 88.</summary>
    public const int HighestLevel = JsonDataClass.MaxLevel;

    /// <summary>The largest coin reply the game pays (it refuses anything larger after the use is spent).</summary>
    public const int HighestCoinReply = Coupon_Menu.MaxCoinReply;

    /// <summary>A level coupon raises the record; level 0 can never raise it, so the lowest useful level is 1.</summary>
    public const int LowestLevelReply = 1;
}
