using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A simple emitter: while playing it emits <see cref="EmissionRate"/> particles a second from its
/// position, in a cone of <see cref="SpreadAngle"/> degrees around its local +y, each living
/// <see cref="StartLifetime"/> seconds. Particles live in world space and are drawn as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private uint _random = 0x9E3779B9u;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public float StartLifetime { get; set; } = 5f;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>World units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Edge of a particle's quad in world units.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour a particle fades to by the end of its life; none keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Full angle of the emission cone in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Texture of each particle; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seed of the emitter's random directions, for repeatable effects.</summary>
    public uint RandomSeed
    {
        get => _random;
        set => _random = value == 0 ? 1u : value;
    }

    /// <summary>True from Play until Stop, or until a non-looping emission ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    public void Play()
    {
        if (IsEmitting)
            return;
        IsPlaying = true;
        IsEmitting = true;
        _playTime = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsEmitting = false;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            Spawn();
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
            return;
        Age(seconds);
        if (IsEmitting)
        {
            float emitSeconds = Loop ? seconds : Math.Min(seconds, Math.Max(0, Duration - _playTime));
            _playTime += seconds;
            _emitDebt += emitSeconds * EmissionRate;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
            if (!Loop && _playTime >= Duration)
                IsEmitting = false;
        }
        if (!IsEmitting && _count == 0)
            IsPlaying = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    internal override void Draw(DrawList drawList, in ScreenProjection view)
    {
        if (_count == 0)
            return;
        var rotation = view.Camera?.Transform.Rotation ?? Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var texture = Sprite?.Texture;
        var uv = Sprite?.OuterUv ?? Vector4.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var halfRight = right * (p.Size * 0.5f);
            var halfUp = up * (p.Size * 0.5f);
            if (!view.ToDrawList(p.Position - halfRight + halfUp, out var topLeft)
                || !view.ToDrawList(p.Position + halfRight + halfUp, out var topRight)
                || !view.ToDrawList(p.Position + halfRight - halfUp, out var bottomRight)
                || !view.ToDrawList(p.Position - halfRight - halfUp, out var bottomLeft)
                || SpriteRenderer.OffScreen(topLeft, topRight, bottomRight, bottomLeft, view.Width, view.Height))
                continue;
            var color = EndColor is { } end ? Color.Lerp(StartColor, end, p.Age / p.Lifetime) : StartColor;
            drawList.AddQuad(texture, topLeft, topRight, bottomRight, bottomLeft,
                new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), new Vector2(uv.X, uv.Y),
                color.ToColor32());
        }
    }

    private void Age(float seconds)
    {
        var gravity = new Vector3(0, -Gravity * seconds, 0);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Spawn()
    {
        if (_count >= MaxParticles || StartLifetime <= 0)
            return;
        if (_particles.Length < MaxParticles)
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        float angle = (NextUnit() - 0.5f) * SpreadAngle * MathF.PI / 180f;
        var direction = Vector3.Transform(new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0), Transform.Rotation);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = direction * StartSpeed,
            Size = StartSize,
            Lifetime = StartLifetime,
        };
    }

    // xorshift32: cheap, repeatable, and no shared random state between emitters
    private float NextUnit()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Size;
        public float Age;
        public float Lifetime;
    }
}
