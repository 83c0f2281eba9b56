using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A burst of paper confetti over a UI element: <see cref="Play"/> throws the pieces up from the
/// element's lower middle; they tumble (their width flutters), drift and fall, then fade out. The
/// pieces are small images under the element, so any renderer that draws images draws them.
/// </summary>
public sealed class Confetti : Component
{
    public int count = 70;
    public float lifetime = 5.5f;
    /// <summary>How fast a piece flutters down once its throw is spent, in element heights per second.</summary>
    public float fallSpeed = 0.16f;
    public float gravity = 620f;
    public Color32[] colors = { Color32.White };
    public float pieceSize = 14f;

    private readonly List<Piece> _pieces = new();
    private GameRandom? _random;
    private float _age;
    private bool _playing;

    public override bool WantsUpdate => true;

    public bool IsPlaying => _playing;

    private struct Piece
    {
        public UiImage Image;
        public Vector2 Position, Velocity;
        public float Width, Height, Phase, Spin;
        public Color32 Color;
    }

    public void Play()
    {
        // Its own sequence, seeded from the platform, so the game's random draws do not change with it.
        _random ??= new GameRandom(scene.Platform.RandomSeed ^ 0x5EED);
        var rect = UiSpace.RectOf(gameObject);
        while (_pieces.Count < count)
        {
            var node = scene.CreateObject("Confetti " + _pieces.Count, gameObject);
            node.Rect = RectTransform.At(Vector2.Zero, Vector2.Zero, new Vector2(pieceSize, pieceSize), new Vector2(0.5f, 0.5f));
            var image = node.AddComponent(new UiImage { raycastTarget = false });
            _pieces.Add(new Piece { Image = image });
        }
        var r = _random;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            // Two cannons low on either side aim up and inward; a few pieces rain from the top.
            bool left = i % 2 == 0;
            if (i % 5 == 4)
            {
                p.Position = new Vector2(r.Range(0f, rect.Width), r.Range(-rect.Height * 0.3f, 0f));
                p.Velocity = new Vector2(r.Range(-40f, 40f), r.Range(0f, 80f));
            }
            else
            {
                p.Position = new Vector2(left ? rect.Width * 0.08f : rect.Width * 0.92f, rect.Height * 0.82f);
                float angle = r.Range(58f, 82f) * MathX.Deg2Rad;
                float speed = r.Range(0.75f, 1.15f) * MathF.Sqrt(2 * gravity * rect.Height * 0.72f);
                p.Velocity = new Vector2((left ? 1 : -1) * MathF.Cos(angle) * speed, -MathF.Sin(angle) * speed);
            }
            p.Width = pieceSize * r.Range(0.7f, 1.3f);
            p.Height = pieceSize * r.Range(0.45f, 0.8f);
            p.Phase = r.Range(0f, MathF.Tau);
            p.Spin = r.Range(6f, 13f);
            p.Color = colors[r.Range(0, colors.Length)];
            p.Image.cornerRadius = i % 3 == 0 ? pieceSize : 2f;
            _pieces[i] = p;
            Place(p, 1f);
        }
        _age = 0;
        _playing = true;
    }

    public void Stop()
    {
        _playing = false;
        foreach (var p in _pieces) p.Image.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!_playing) return;
        float dt = scene.smoothDeltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            Stop();
            return;
        }
        float fade = Math.Clamp((lifetime - _age) / 0.8f, 0f, 1f);
        float fall = fallSpeed * UiSpace.RectOf(gameObject).Height;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            // Paper falls slowly: strong air drag once the throw is spent.
            p.Velocity.Y += gravity * dt;
            p.Velocity.X *= MathF.Max(0f, 1f - 1.2f * dt);
            if (p.Velocity.Y > fall) p.Velocity.Y += (fall - p.Velocity.Y) * MathF.Min(1f, 8f * dt);
            p.Velocity.X += MathF.Sin(_age * 3f + p.Phase) * 60f * dt;
            p.Position += p.Velocity * dt;
            p.Phase += p.Spin * dt;
            _pieces[i] = p;
            Place(p, fade);
        }
    }

    private static void Place(in Piece p, float alpha)
    {
        var rect = p.Image.gameObject.Rect!;
        rect.anchoredPosition = p.Position;
        rect.sizeDelta = new Vector2(MathF.Max(1.5f, p.Width * MathF.Abs(MathF.Cos(p.Phase))), p.Height);
        p.Image.color = p.Color.WithAlpha((byte)(p.Color.a * alpha));
        p.Image.gameObject.SetActive(true);
    }
}
