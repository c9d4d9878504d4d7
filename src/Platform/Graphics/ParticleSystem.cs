using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// Particles drawn in the world layer: <see cref="Play"/> emits a burst and then <see cref="rateOverTime"/> particles a
/// second for <see cref="duration"/> seconds (again and again when <see cref="loop"/> is set); <see cref="Stop"/> ends
/// the emission and lets the particles alive finish their lives. Each particle leaves its object's position in a cone
/// of <see cref="spreadAngle"/> degrees around the object's up direction, falls with <see cref="gravityModifier"/> ×
/// 9.81 units/s², and fades and shrinks over its life. Runs in scaled time; its draws come from its own seeded
/// generator, so a scene replays the same particles.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size;
    }

    public float duration = 1;
    public bool loop;
    public bool playOnAwake = true;
    public int burstCount = 20;
    public float rateOverTime;
    public float startLifetime = 0.8f;
    public float startSpeedMin = 2, startSpeedMax = 5;
    public float startSize = 0.2f;
    public float spreadAngle = 360;
    public float gravityModifier = 1;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Drawn for each particle when set; a round dot otherwise.</summary>
    public Sprite? sprite;
    public int sortingOrder { get; set; }
    public int maxParticles = 500;
    public int seed = 1;

    private readonly List<Particle> particles = new();
    private System.Random random = new(1);
    private float emitClock, emitted;
    private bool emitting;

    public bool isPlaying => emitting || particles.Count > 0;
    public bool isEmitting => emitting;
    public int particleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    protected internal override void OnEnable()
    {
        WorldDrawing.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        WorldDrawing.Remove(this);
        Clear();
        emitting = false;
    }

    protected internal override void OnDestroy() => WorldDrawing.Remove(this);

    public void Play()
    {
        random = new System.Random(seed);
        emitting = true;
        emitClock = 0;
        emitted = 0;
        Emit(burstCount);
    }

    public void Stop() => emitting = false;
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var origin = transform.position;
        float up = (transform.eulerZ + 90) * MathF.PI / 180;
        for (int i = 0; i < count && particles.Count < maxParticles; i++)
        {
            float a = up + (Next() - 0.5f) * spreadAngle * MathF.PI / 180;
            float speed = startSpeedMin + (startSpeedMax - startSpeedMin) * Next();
            particles.Add(new Particle
            {
                position = new Vector2(origin.X, origin.Y),
                velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                lifetime = startLifetime * (0.75f + 0.5f * Next()),
                size = startSize * (0.7f + 0.6f * Next()),
            });
        }
    }

    private float Next() => (float)random.NextDouble();

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        if (emitting)
        {
            emitClock += dt;
            if (rateOverTime > 0)
            {
                float due = MathF.Min(emitClock, duration) * rateOverTime;
                int n = (int)(due - emitted);
                if (n > 0) { Emit(n); emitted += n; }
            }
            if (emitClock >= duration)
            {
                if (loop) { emitClock -= duration; emitted = 0; Emit(burstCount); }
                else emitting = false;
            }
        }
        var g = new Vector2(0, -9.81f * gravityModifier);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
    }

    public void DrawWorld(IGraphicsBackend backend, SpriteView view)
    {
        float k = view.pixelsPerUnit;
        foreach (var p in particles)
        {
            float t = p.age / p.lifetime;
            var c = Color.Lerp(startColor, endColor, t);
            float r = p.size * (1 - 0.5f * t) * k / 2;
            var at = view.WorldToScreenPoint(new Vector3(p.position, 0));
            if (sprite is { } s) backend.DrawTexture(s.texture, s.SourceRect, new RectF(at.X, at.Y, 2 * r, 2 * r), new Vector2(r, r), 0, c);
            else backend.FillCircle(at, r, c);
        }
    }
}
