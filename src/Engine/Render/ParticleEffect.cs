/*
 * Simulates sprites in the object's local space and draws them as quads. Play starts a run and
 * emits the burst; Update then adds the steady stream, ends or loops the run, and moves and ages
 * the live particles. Draw only reads that list, so Update must run for anything to move, grow or
 * expire.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A small burst or stream of sprites that fly out, slow and fade. Enough for landings, sparkles and
/// explosions: show it, play it, stop it.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin, Angle;
    }

    readonly List<Particle> _alive = new();
    /// <summary>
    /// The seed is fixed, so effects with equal settings and the same order of emission throw out
    /// the same particles.
    /// </summary>
    readonly Random _random = new(12345);
    float _emitCarry;
    float _playTime;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public int Burst { get; set; } = 12;
    /// <summary>Particles a second while playing (0: bursts only).</summary>
    public float Rate { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Vector2 Gravity { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public int AliveCount => _alive.Count;

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitCarry = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>
    /// Without clear, particles already out live on to their end, as Update ages them even when not
    /// playing.
    /// </summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _alive.Clear();
    }

    void Emit()
    {
        float a = (float)(_random.NextDouble() * Math.PI * 2);
        // Speed varies from half to full, so the default 2 gives 1 to 2 units a second. Size stays
        // 0 until the next Update.
        float s = Speed * (0.5f + (float)_random.NextDouble() * 0.5f);
        _alive.Add(new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
            Life = Lifetime * (0.7f + (float)_random.NextDouble() * 0.3f),
            Spin = ((float)_random.NextDouble() - 0.5f) * 360f,
        });
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            if (Rate > 0)
            {
                // The fraction left over carries to the next frame: Rate 10 over 0.25 s makes 2.5,
                // so two go out and 0.5 waits.
                _emitCarry += Rate * dt;
                while (_emitCarry >= 1) { Emit(); _emitCarry -= 1; }
            }
            if (_playTime >= Duration)
            {
                if (Loop) Play(); else IsPlaying = false;
            }
        }
        // Runs backwards so that RemoveAt shifts only particles already handled.
        for (int i = _alive.Count - 1; i >= 0; i--)
        {
            var p = _alive[i];
            p.Age += dt;
            // Expiry comes before the size step, which keeps Age / Life below 1 there.
            if (p.Age >= p.Life) { _alive.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Life);
            // Particle is a struct, so the changed copy must be written back.
            _alive[i] = p;
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        var texture = Sprite?.Texture ?? Graphics.White;
        var (u0, v0, u1, v1) = Sprite?.Uv ?? (0f, 0f, 1f, 1f);
        foreach (var p in _alive)
        {
            float t = p.Age / p.Life;
            // Turns the quad about its own centre first, then moves it to its place; the other
            // order would swing it around the object.
            var m = Matrix3x2.CreateRotation(p.Angle * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * context.ToScreen;
            float h = p.Size / 2;
            Gfx.Quad(texture, m, new Rect(-h, -h, p.Size, p.Size), u0, v0, u1, v1, Color.Lerp(StartColor, EndColor, t));
        }
    }
}
