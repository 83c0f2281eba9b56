/*
 * Names the pictograms IconPainter.Draw can paint; each has its switch case there.
 */
namespace Tidehall.Desktop.Render;

public enum IconKind
{
    Coin, Gem, Lock, Close, SellMarker, Car, Box, Auto, Shop, Upgrade, Collection, Menu, Camera,
    FullScreen, Options, Picture, Share, Check, Star, Plane, Trophy, Crown, Music, Sound, Zoom, Pointer,
}
