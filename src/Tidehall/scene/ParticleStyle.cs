using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// How one burst of particles looks. Particles leave along a cone round +Y (<paramref name="Spread"/> 0 is a
/// straight jet, 1 a full sphere), fall with <paramref name="Gravity"/> units/s² (negative rises), shrink or grow
/// from <paramref name="StartSize"/> to <paramref name="EndSize"/> and take a colour between the two given.
/// </summary>
public sealed record ParticleStyle(int Count, float Lifetime, float Speed, float Spread, float Gravity,
    float StartSize, float EndSize, Color32 ColorA, Color32 ColorB, float Duration);
