using System.Numerics;
using Engine.UI;

namespace Engine.Drawing;

/// <summary>
/// A simple particle system in the world's x/y plane. It starts playing on its first frame step after being
/// enabled when <see cref="PlayOnEnable"/> is set, or when <see cref="Play"/> is called. While playing it emits <see cref="Burst"/> particles at
/// the start of each cycle of <see cref="Duration"/> seconds and <see cref="Rate"/> particles per second;
/// a non-looping emitter stops emitting after one cycle, and its particles live on to the end of their lives.
/// Each particle starts at the object's world position, flies in a direction within <see cref="Spread"/>
/// degrees about the object's up axis at a speed drawn from <see cref="Speed"/>, lives a time drawn from
/// <see cref="Lifetime"/>, and over its life its size goes from its start size × <see cref="SizeOverLife"/>.X
/// to × .Y and its colour from <see cref="StartColor"/> to <see cref="EndColor"/>. Particles live in the
/// world: moving the emitter does not move them. Time is game time (frozen at time scale 0).
/// <para>
/// Random draws come from a generator seeded from the engine's seeded source when the emitter is created,
/// so headless runs repeat exactly. Particles are kept in an array of <see cref="MaxParticles"/> made once;
/// when it is full new particles are dropped. Emitting and drawing allocate nothing.
/// </para>
/// </summary>
public sealed class ParticleEmitter : WorldRenderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    [NotCopied] private Particle[]? particles;
    [NotCopied] private int count;
    [NotCopied] private Random? random;
    [NotCopied] private float cycleTime;
    [NotCopied] private float rateDebt;
    [NotCopied] private bool playing;
    [NotCopied] private bool playPending;

    /// <summary>The particle picture; the standard "glow" when none is set.</summary>
    public Sprite? Sprite { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    public int Burst { get; set; }
    public float Rate { get; set; } = 10f;
    /// <summary>Seconds a particle lives (min, max).</summary>
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);
    /// <summary>World units per second (min, max).</summary>
    public Vector2 Speed { get; set; } = new(1f, 2f);
    /// <summary>World units across (min, max) at the start of a particle's life.</summary>
    public Vector2 StartSize { get; set; } = new(0.2f, 0.3f);
    /// <summary>Size factor at the start (X) and end (Y) of a particle's life.</summary>
    public Vector2 SizeOverLife { get; set; } = new(1f, 0f);
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Degrees of the cone of directions about the object's up axis (360: all round).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    public int MaxParticles { get; set; } = 256;

    public bool IsPlaying => playing;
    public int ParticleCount => count;

    /// <summary>Whether it still emits or shows particles (effect objects are removed once it is done).</summary>
    public bool IsBusy => playing || count > 0;

    internal override int TextureKey => ResolveSprite()?.Texture.Key ?? 0;
    internal override WorldDrawKind Kind => WorldDrawKind.Particles;
    internal override string RecordName => ResolveSprite()?.Name ?? "";

    protected internal override void OnCreated() => random = new Random(Object.Runtime.Random.Next());

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // Playing starts with the next frame step, so settings made right after adding the emitter apply.
        if (PlayOnEnable) playPending = true;
    }

    /// <summary>Starts a new cycle (with its burst).</summary>
    public void Play()
    {
        playPending = false;
        playing = true;
        cycleTime = 0f;
        rateDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the particles alive finish their lives (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now at the object's position.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        particles ??= new Particle[Math.Max(1, MaxParticles)];
        random ??= new Random(Object.Runtime.Random.Next());
        var origin = Transform.Position;
        var up = Transform.Up;
        float baseAngle = MathF.Atan2(up.Y, up.X);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float a = baseAngle + (Next() - 0.5f) * Spread * (MathF.PI / 180f);
            float speed = Between(Speed);
            particles[count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Life = MathF.Max(1e-3f, Between(Lifetime)),
                Size = Between(StartSize),
            };
        }
    }

    protected internal override void OnFrame()
    {
        float dt = Object.Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (playPending)
        {
            playPending = false;
            if (PlayOnEnable)
            {
                Play();
                return;
            }
        }
        if (!playing) return;
        cycleTime += dt;
        if (cycleTime >= Duration && Duration > 0f)
        {
            if (!Loop)
            {
                playing = false;
                return;
            }
            cycleTime -= Duration;
            Emit(Burst);
        }
        rateDebt += Rate * dt;
        int whole = (int)rateDebt;
        rateDebt -= whole;
        Emit(whole);
    }

    private void Simulate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles![i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last one takes the dead one's place; drawing order among particles is not kept.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
    }

    internal override bool Prepare()
    {
        if (count == 0 || ResolveSprite() == null) return false;
        var box = BoundsBuilder.Empty;
        float grow = 0.5f * MathF.Max(MathF.Abs(SizeOverLife.X), MathF.Abs(SizeOverLife.Y));
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles![i];
            box.Add(p.Position, p.Size * grow);
        }
        Bounds = box.Rect;
        return true;
    }

    internal override int Emit(WorldDrawContext ctx)
    {
        var handle = ctx.Bind(ResolveSprite()!, out var uv0, out var uv1);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles![i];
            float t = p.Age / p.Life;
            float h = p.Size * 0.5f * (SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * t);
            var c = Color.Lerp(StartColor, EndColor, t);
            var q = p.Position;
            ctx.Quad(handle, new Vector2(q.X - h, q.Y + h), new Vector2(q.X - h, q.Y - h), new Vector2(q.X + h, q.Y - h), new Vector2(q.X + h, q.Y + h),
                uv0, new Vector2(uv0.X, uv1.Y), uv1, new Vector2(uv1.X, uv0.Y), c, c, c, c);
        }
        return count;
    }

    private Sprite? ResolveSprite()
    {
        if (Sprite == null && Object != null) Sprite = SpriteLibrary.Of(Object.Runtime).Get("glow");
        return Sprite;
    }

    private float Next() => (float)random!.NextDouble();
    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();
}
