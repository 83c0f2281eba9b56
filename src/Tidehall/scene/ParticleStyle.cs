using Tidehall.Platform;

namespace Tidehall.Scene;

public sealed record ParticleStyle(int Count, float Lifetime, float Speed, float Spread, float Gravity, float StartSize,
    float EndSize, Color32 ColorA, Color32 ColorB, float Duration);
