namespace Tidehall.Platform;

/// <summary>
/// The name of every named picture the scene shows (icons, HUD shapes, panel styles): the builders
/// and the menus name their sprites by these, and the renderer has art for each (a test holds both to it).
/// </summary>
public static class SpriteNames
{
    public const string Auto = "auto";
    public const string Box = "box";
    public const string Car = "car";
    public const string Check = "check";
    public const string Clock = "clock";
    public const string Close = "close";
    public const string Coin = "coin";
    public const string CoinMany = "coinmany";
    public const string Crown = "crown";
    public const string DiamondMany = "diamondmany";
    public const string Exit = "exit";
    public const string FullScreen = "fullscreen";
    public const string Gem = "gem";
    public const string Hand = "hand";
    public const string Lock = "lock";
    public const string Options = "options";
    public const string Picture = "picture";
    public const string Plane = "plane";
    public const string RubyMany = "rubymany";
    public const string SellMarker = "sellmarker";
    public const string Share = "share";
    public const string Shop = "shop";
    public const string ShopRow0 = "shoprow0";
    public const string ShopRow1 = "shoprow1";
    public const string ShowOffBack = "showoffback";
    public const string Spotlight = "spotlight";
    public const string Stage = "stage";
    public const string Star = "star";
    public const string MusicOff = "switch_music_off";
    public const string MusicOn = "switch_music_on";
    public const string SoundOff = "switch_sound_off";
    public const string SoundOn = "switch_sound_on";
    public const string Trophy = "trophy";
    public const string Upgrade = "upgrade";
    public const string Menu = "menu";
    public const string Collection = "collection";
    public const string Zoom = "zoom";

    /// <summary>All of them, in the order above.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Auto, Box, Car, Check, Clock, Close, Coin, CoinMany,
        Crown, DiamondMany, Exit, FullScreen, Gem, Hand, Lock, Options,
        Picture, Plane, RubyMany, SellMarker, Share, Shop, ShopRow0, ShopRow1,
        ShowOffBack, Spotlight, Stage, Star, MusicOff, MusicOn, SoundOff, SoundOn,
        Trophy, Upgrade, Menu, Collection, Zoom,
    };
}
