/*
 * Simulates and draws short-lived sprites. Play appends a burst to a packed array whose first
 * `alive` entries are the living particles, Update ages and moves them, and Draw derives size and
 * alpha from their age. Game.ParticleSystemsAlive counts systems with living particles, not the
 * particles, so code that empties or starts a system must go through SetAlive.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A burst of sprites flying out from the object's position, shrinking and fading as they go.
public sealed class ParticleSystem : Graphic
{
    struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Spin, Angle;
        public Color Color;
    }

    Particle[] particles = new Particle[64];
    int alive;

    public Sprite? Sprite { get; set; }
    public int BurstCount { get; set; } = 14;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 420f;
    public float StartSize { get; set; } = 46f;
    public float EndSize { get; set; } = 8f;
    public float Gravity { get; set; } = -500f;
    /// <summary>
    /// Particles take these in turn by their index in the burst, so at least one entry is needed.
    /// </summary>
    public Color[] Colors { get; set; } = { Color.White };

    public int AliveParticles => alive;

    public ParticleSystem() => RaycastTarget = false;

    /// Emits one burst at the current position.
    public void Play()
    {
        var rnd = Game.Random;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (alive == 0) SetAlive(true);
        for (int i = 0; i < BurstCount; i++)
        {
            // Bursts can overlap: a fifth burst of 14 on top of four living ones passes 64 and
            // doubles the array to 128.
            if (alive == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            var angle = (float)(rnd.NextDouble() * Math.PI * 2);
            var speed = Speed * (0.45f + 0.55f * (float)rnd.NextDouble());
            particles[alive++] = new Particle
            {
                Pos = origin,
                Vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * (0.7f + 0.3f * (float)rnd.NextDouble()),
                Size = StartSize * (0.6f + 0.4f * (float)rnd.NextDouble()),
                Spin = (float)(rnd.NextDouble() * 8 - 4),
                Angle = angle,
                Color = Colors[i % Colors.Length],
            };
        }
        Game.MarkDirty();
    }

    protected internal override void Update()
    {
        if (alive == 0) return;
        var dt = Game.Clock.DeltaTime;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            // The last living particle fills the gap, and i stays put so that the moved one is
            // still updated this frame.
            if (p.Age >= p.Life) { particles[i] = particles[--alive]; continue; }
            // Raising to dt makes the drag independent of frame rate: 8% of the velocity is left
            // after one second, about 28% after half.
            p.Vel *= MathF.Pow(0.08f, dt);
            p.Vel.Y += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        if (alive == 0) SetAlive(false);
        Game.MarkDirty();
    }

    void SetAlive(bool on)
    {
        Game.ParticleSystemsAlive += on ? 1 : -1;
    }

    protected internal override void OnDisable()
    {
        if (alive > 0) { alive = 0; SetAlive(false); }
    }

    internal override void Draw(UiPainter painter)
    {
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Life;
            var size = StartSize <= 0 ? 0 : p.Size + (EndSize - p.Size) * t;
            // Alpha falls slowly at first: at half its life a particle keeps 75%. Only the alpha
            // of the graphic's own Color is applied.
            var c = p.Color.WithAlpha(p.Color.A * Color.A * (1 - t * t));
            painter.EmitWorldQuad(Sprite?.Texture, p.Pos, size, p.Angle, c);
        }
    }

    protected internal override Component CloneForCopy()
    {
        var c = (ParticleSystem)base.CloneForCopy();
        // A copy starts empty with its own array, so the two systems never write to each other's
        // particles.
        c.particles = new Particle[64];
        c.alive = 0;
        return c;
    }
}
