namespace Tidehall.Scene;

/// <summary>The silhouette a car level is built from; families hold several so neighbours differ in outline.</summary>
internal enum CarShape
{
    Hatch, Beetle, KeiTruck, Microcar, KeiVan, MiniPickup, TukTuk, MicroBus, Jeep, Mini, Isetta, Notchback,
    Sedan, Wagon, Coupe, Taxi, Police,
    Bus, FireTruck, SchoolBus, MonsterTruck,
    Supercar, Roadster, Muscle,
    Minivan, PanelVan, Camper, IceCream, Ambulance,
    BoxTruck, Tanker, Dump, Pickup, TowTruck, Flatbed, Mixer,
    Formula, Prototype, Rally, Dragster,
    StretchLimo, VintageLimo, SuvLimo,
    Rocket, Hover, Jet, Rover, Ufo, Shark, HotDog, Ladybug, Golden,
}
