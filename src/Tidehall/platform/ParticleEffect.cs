using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A simulated burst: <see cref="Play"/> emits <see cref="count"/> particles at once from the owner's
/// position; it is playing until <see cref="duration"/> has passed. Fixed arrays: nothing is allocated
/// once it has played its longest. The particles move when they are looked at (<see cref="Particles"/>: the
/// renderer every frame it draws them, nobody headless): each frame's step is kept until then and
/// applied in order, so they stand where frame-by-frame moving would have put them.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int count = 16;
    public float lifetime = 0.8f;
    public float speed = 5f;
    /// <summary>0 shoots straight up, 1 in every direction.</summary>
    public float spread = 0.6f;
    public float gravity = 6f;
    public float startSize = 0.5f;
    public float endSize = 0.1f;
    public Color32 colorA = Color32.White;
    public Color32 colorB = new(255, 220, 90);
    public float duration = 1f;

    private Particle[] _particles = Array.Empty<Particle>();
    private float _elapsed;
    private bool _playing;
    // The frames' steps not yet applied: each frame's time and the fall of speed it brings (at most
    // the frames of one play: the list grows to the longest play seen unlooked at).
    private (float Dt, float Fall)[] _steps = new (float, float)[128];
    private int _stepCount;

    public override bool WantsUpdate => true;

    public bool IsPlaying => _playing;
    public float Elapsed => _elapsed;
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            Move();
            return _particles;
        }
    }

    public void Play()
    {
        if (_particles.Length != count) _particles = new Particle[count];
        var rnd = scene.Random;
        var origin = gameObject.position;
        for (int i = 0; i < _particles.Length; i++)
        {
            float a = rnd.Range(0f, MathF.Tau);
            float up = 1f - spread * rnd.Range(0f, 2f);
            up = Math.Clamp(up, -1f, 1f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - up * up));
            var dir = new Vector3(MathF.Cos(a) * r, up, MathF.Sin(a) * r);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = dir * speed * rnd.Range(0.55f, 1f),
                Age = 0,
                Life = lifetime * rnd.Range(0.7f, 1f),
                Color = Color32.Lerp(colorA, colorB, rnd.value),
            };
        }
        // Every particle was set anew: the steps kept for the old ones are theirs alone.
        _stepCount = 0;
        _elapsed = 0;
        _playing = true;
    }

    public void Stop() => _playing = false;

    public override void Update()
    {
        if (!_playing) return;
        float dt = scene.smoothDeltaTime;
        _elapsed += dt;
        if (_stepCount == _steps.Length) Array.Resize(ref _steps, 2 * _steps.Length);
        _steps[_stepCount++] = (dt, gravity * dt);
        if (_elapsed >= duration) _playing = false;
    }

    /// <summary>Applies the kept steps, frame by frame, to every particle.</summary>
    private void Move()
    {
        for (int k = 0; k < _stepCount; k++)
        {
            var (dt, fall) = _steps[k];
            for (int i = 0; i < _particles.Length; i++)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                p.Velocity.Y -= fall;
                p.Position += p.Velocity * dt;
            }
        }
        _stepCount = 0;
    }

    /// <summary>
    /// Linear over the particle's own life: with the defaults, 0.5 at birth, 0.3 halfway, then held
    /// at 0.1 once Age passes Life.
    /// </summary>
    public float SizeOf(in Particle p) => startSize + (endSize - startSize) * Math.Clamp(p.Age / p.Life, 0f, 1f);

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public Color32 Color;
        public readonly bool Alive => Age < Life;
    }
}
