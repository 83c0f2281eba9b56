namespace Tidehall.Scene;

/// <summary>Add-ons laid over a car's shape; the per-level mix is what tells same-shaped cars apart.</summary>
[Flags]
internal enum CarTrim
{
    None = 0,
    Stripes = 1 << 0,
    Spoiler = 1 << 1,
    RoofRack = 1 << 2,
    TwoTone = 1 << 3,
    BigWheels = 1 << 4,
    BullBar = 1 << 5,
    Exhaust = 1 << 6,
    Scoop = 1 << 7,
    LightBar = 1 << 8,
    Fins = 1 << 9,
    Roundel = 1 << 10,
}
