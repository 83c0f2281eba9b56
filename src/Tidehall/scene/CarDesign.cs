/*
 * Turns a car level into the numbers, colours and add-on flags that the car builders draw from.
 * For checks the level, picks its scale, then walks a chain of level bands; each band sets a
 * family, a shape and the base measures. TrimsFor then works out the add-ons from the level and
 * the chosen shape, and CarPalette supplies the two colours. The bands are tested in rising order,
 * so each one relies on the earlier ones having taken the lower levels.
 */
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Everything that decides how one car level looks: shape, trims, colours and its size before the
/// "big model" scale. Pure data, derived from the level alone, so equal levels always match.
/// </summary>
internal sealed class CarDesign
{
    public required int Level { get; init; }
    public required string Family { get; init; }
    public required CarShape Shape { get; init; }
    public required CarTrim Trims { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    /// <summary>
    /// A starting radius: some builders adjust it for their body, as Jeep does with a factor of 1.1
    /// and Mini with 0.85.
    /// </summary>
    public required float WheelRadius { get; init; }
    /// <summary>Uniform scale applied last: 1.4 for the big models, 1.2 and 1.1 for the slightly big ones.</summary>
    public required float Scale { get; init; }
    public required Color32 Body { get; init; }
    public required Color32 Accent { get; init; }

    /// <summary>
    /// True if at least one of the flags passed is set, so a combined value asks for any of them,
    /// not all; CarTrim.None gives false.
    /// </summary>
    public bool Has(CarTrim trim) => (Trims & trim) != 0;

    /// <summary>The first cars, one body each: a new player sees a new outline at every merge for hours.</summary>
    private static readonly CarShape[] CompactShapes =
    {
        CarShape.Hatch, CarShape.Beetle, CarShape.KeiTruck, CarShape.Microcar, CarShape.KeiVan, CarShape.MiniPickup,
        CarShape.TukTuk, CarShape.MicroBus, CarShape.Jeep, CarShape.Mini, CarShape.Isetta,
    };
    private static readonly CarShape[] SedanShapes = { CarShape.Sedan, CarShape.Wagon, CarShape.Coupe };
    private static readonly CarShape[] SportsShapes = { CarShape.Supercar, CarShape.Roadster, CarShape.Muscle };
    private static readonly CarShape[] VanShapes = { CarShape.Minivan, CarShape.PanelVan, CarShape.Camper };
    private static readonly CarShape[] TruckShapes = { CarShape.Pickup, CarShape.TowTruck, CarShape.Flatbed, CarShape.Mixer };
    private static readonly CarShape[] RacerShapes = { CarShape.Formula, CarShape.Prototype, CarShape.Rally, CarShape.Dragster };
    private static readonly CarShape[] LimoShapes = { CarShape.StretchLimo, CarShape.VintageLimo, CarShape.SuvLimo };
    /// <summary>
    /// Indexed directly by level - 80 with no wrap-around, so the order here is the level order and
    /// the nine entries reach level 88.
    /// </summary>
    private static readonly CarShape[] SpecialShapes =
    {
        CarShape.Rocket, CarShape.Hover, CarShape.Jet, CarShape.Rover, CarShape.Ufo,
        CarShape.Shark, CarShape.HotDog, CarShape.Ladybug, CarShape.Golden,
    };

    public static CarDesign For(int level)
    {
        // Rejects bad levels before any table is indexed. The last band has no upper test of its
        // own, so LevelCount must stay within what SpecialShapes covers.
        if (level < 0 || level >= CarModels.LevelCount) throw new ArgumentOutOfRangeException(nameof(level));
        string family;
        CarShape shape;
        float length, width, height, wheel;
        // Chosen apart from the bands below, and it crosses them: 77 to 83 takes in the last
        // limousines and the first specials. The measures below are unscaled, so level 21 is 4.4
        // long here and 4.4 x 1.4 = 6.16 once scaled.
        float scale = level switch
        {
            >= 20 and <= 23 or >= 47 and <= 49 => 1.4f,
            >= 77 and <= 83 => 1.2f,
            14 or 35 => 1.1f,
            _ => 1f,
        };

        if (level <= 10)
        {
            int i = level;
            family = "compact";
            // The level itself is the index, so reordering CompactShapes changes which car each of
            // these levels shows.
            shape = CompactShapes[i];
            length = 3.5f + 0.035f * i;
            width = 1.8f + 0.005f * i;
            height = shape switch
            {
                CarShape.KeiVan or CarShape.MicroBus => 1.85f,
                CarShape.TukTuk => 1.8f,
                CarShape.Microcar or CarShape.KeiTruck => 1.65f,
                CarShape.Jeep => 1.6f,
                CarShape.Mini => 1.38f,
                _ => 1.5f,
            };
            wheel = shape == CarShape.Jeep ? 0.36f : 0.34f;
        }
        else if (level <= 19)
        {
            int i = level - 11;
            family = "sedan";
            // The three fixed levels replace their turn in the cycle without shifting it: level 14
            // has i = 3 and is a Sedan, 15 is the Taxi, and 16 has i = 5 and is a Coupe.
            shape = level switch { 11 => CarShape.Notchback, 15 => CarShape.Taxi, 18 => CarShape.Police, _ => SedanShapes[i % 3] };
            length = 4.0f + 0.04f * i;
            width = 1.95f;
            height = shape == CarShape.Coupe ? 1.35f : 1.45f;
            wheel = 0.36f;
        }
        else if (level <= 23)
        {
            shape = level switch { 20 => CarShape.Bus, 21 => CarShape.FireTruck, 22 => CarShape.SchoolBus, _ => CarShape.MonsterTruck };
            // The one band that mixes families: the two buses count as vans, the fire truck and
            // monster truck as trucks.
            family = shape is CarShape.Bus or CarShape.SchoolBus ? "van" : "truck";
            length = shape == CarShape.MonsterTruck ? 4.1f : 4.4f;
            width = 2.0f;
            height = shape == CarShape.MonsterTruck ? 1.95f : 1.85f;
            wheel = shape == CarShape.MonsterTruck ? 0.56f : 0.34f;
        }
        else if (level <= 34)
        {
            int i = level - 24;
            family = "sports";
            shape = SportsShapes[i % 3];
            length = 4.2f + 0.03f * i;
            width = 2.0f;
            height = shape == CarShape.Muscle ? 1.3f : 1.15f;
            wheel = 0.36f;
        }
        else if (level <= 46)
        {
            int i = level - 35;
            family = "van";
            shape = level switch { 41 => CarShape.IceCream, 44 => CarShape.Ambulance, _ => VanShapes[i % 3] };
            length = 4.4f + 0.04f * i;
            width = 2.0f;
            height = 1.9f;
            wheel = 0.37f;
        }
        else if (level <= 57)
        {
            family = "truck";
            // Levels 47 to 49 share one fixed size and get their bulk from the 1.4 scale; from 50
            // on the scale is 1, so the base length starts higher and grows by 0.06 a level.
            if (level <= 49)
            {
                shape = level switch { 47 => CarShape.BoxTruck, 48 => CarShape.Tanker, _ => CarShape.Dump };
                length = 4.8f;
                width = 2.0f;
                height = 1.95f;
                wheel = 0.36f;
            }
            else
            {
                int i = level - 50;
                shape = TruckShapes[i % 4];
                length = 5.0f + 0.06f * i;
                width = 2.15f;
                height = shape == CarShape.Mixer ? 2.1f : 1.85f;
                wheel = 0.42f;
            }
        }
        else if (level <= 69)
        {
            int i = level - 58;
            family = "racer";
            shape = RacerShapes[i % 4];
            length = 4.4f + 0.04f * i;
            width = 2.1f;
            height = shape == CarShape.Rally ? 1.4f : 1.05f;
            wheel = 0.38f;
        }
        else if (level <= 79)
        {
            int i = level - 70;
            family = "limousine";
            shape = LimoShapes[i % 3];
            // Growth stops where the 1.2 scale begins: level 76 is 5.4 + 0.04 x 6 = 5.64 long,
            // level 77 is 5.4 before scaling and 6.48 after.
            length = level >= 77 ? 5.4f : 5.4f + 0.04f * i;
            width = 2.0f;
            height = shape == CarShape.SuvLimo ? 1.75f : 1.5f;
            wheel = shape == CarShape.SuvLimo ? 0.42f : 0.37f;
        }
        else
        {
            int i = level - 80;
            family = "special";
            shape = SpecialShapes[i];
            // The scaled levels 80 to 83 stay at 4.6; growth counts from level 84, where i - 4 is
            // 0, and brings level 88 to 4.92.
            length = level <= 83 ? 4.6f : 4.6f + 0.08f * (i - 4);
            width = level <= 83 ? 2.0f : 2.1f;
            height = 1.4f;
            wheel = shape == CarShape.Rover ? 0.42f : 0.38f;
        }

        return new CarDesign
        {
            Level = level,
            Family = family,
            Shape = shape,
            Trims = TrimsFor(level, shape),
            Length = length,
            Width = width,
            Height = height,
            WheelRadius = wheel,
            Scale = scale,
            Body = CarPalette.Body(level),
            Accent = CarPalette.Accent(level),
        };
    }

    /// <summary>
    /// A primary trim that changes with every level and a secondary one that changes every five, so two
    /// neighbours never share the primary add-on even when they share a shape.
    /// </summary>
    private static CarTrim TrimsFor(int level, CarShape shape)
    {
        CarTrim primary = (level % 5) switch
        {
            0 => CarTrim.Stripes,
            1 => CarTrim.Spoiler,
            2 => CarTrim.RoofRack,
            3 => CarTrim.TwoTone,
            _ => CarTrim.BigWheels,
        };
        // Integer division makes steps of five levels, and % 4 repeats them every twenty: 0 to 4
        // add nothing, 5 to 9 a bull bar, 10 to 14 an exhaust, 15 to 19 a scoop, 20 to 24 nothing
        // again.
        CarTrim secondary = (level / 5 % 4) switch
        {
            1 => CarTrim.BullBar,
            2 => CarTrim.Exhaust,
            3 => CarTrim.Scoop,
            _ => CarTrim.None,
        };
        var trims = primary | secondary;
        if (level >= 58 && level <= 69) trims |= CarTrim.Roundel;
        // Every fourth level from 73 on. Level 73 gets TwoTone (73 % 5 = 3), Exhaust (73 / 5 = 14,
        // 14 % 4 = 2) and Fins (73 % 4 = 1).
        if (level >= 70 && level % 4 == 1) trims |= CarTrim.Fins;
        // Goes by shape, not level, so a light bar follows its vehicle if the bands are
        // rearranged.
        if (shape is CarShape.Police or CarShape.Ambulance or CarShape.FireTruck or CarShape.TowTruck) trims |= CarTrim.LightBar;
        return trims;
    }
}
