using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>
/// Flames, smoke and sparks: particles emitted in a cone around the object's forward axis, moved on the CPU
/// every frame (after all updates) and drawn as camera-facing quads. Particles live in a fixed array sized by
/// <see cref="maxParticles"/>, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        /// <summary>In world space, or in the object's space when simulating locally.</summary>
        public Vector3 position, velocity;
        public Color color;
        public float size, startSize, remainingLifetime, startLifetime, rotation;
    }

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>0..1: how much lifetime, speed and size vary between particles.</summary>
    public float randomness = 0.2f;
    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public bool enableEmission = true;
    public int maxParticles = 1000;
    /// <summary>Half-angle of the emission cone in degrees, and the radius of the disc it starts from.</summary>
    public float shapeAngle = 25f, shapeRadius = 0.1f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float endSizeFactor = 1f;
    /// <summary>Fades the alpha to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    /// <summary>Material of the quads (texture, additive flag); null draws soft round spots.</summary>
    public Material material;
    public int randomSeed = 1;
    /// <summary>
    /// A looping system that starts playing from rest first runs for as long as a particle can live, so it shows
    /// its steady stream at once instead of growing from nothing (a flame that is lit only while it can be seen).
    /// </summary>
    public bool prewarm;

    /// <summary>The warm-up runs in steps of one frame of the headless game.</summary>
    const float PrewarmStep = 1f / 60f;

    [NonCloned] Particle[] _particles;
    [NonCloned] int _count;
    [NonCloned] bool _playing, _paused;
    [NonCloned] float _time, _emitDebt;
    [NonCloned] Random _random;
    [NonCloned] RenderRegistry _registry;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public bool isEmitting => _playing && !_paused && enableEmission;
    public int particleCount => _count;
    public float time => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => _particles == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(_particles, 0, _count);

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Current;
        if (_registry != null) RenderRegistry.Add(_registry.particleSystems, this);
    }

    protected internal override void OnDisable()
    {
        if (_registry != null) RenderRegistry.Remove(_registry.particleSystems, this);
    }

    protected internal override void OnRemoved() => OnDisable();

    void EnsureBuffer()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles == null || _particles.Length != cap)
        {
            var old = _particles;
            _particles = new Particle[cap];
            if (old != null) { _count = Math.Min(_count, cap); Array.Copy(old, _particles, _count); }
        }
        _random ??= new Random(randomSeed);
    }

    public void Play()
    {
        EnsureBuffer();
        bool fromRest = !_playing;
        if (fromRest) _time = 0f;
        _playing = true;
        _paused = false;
        if (fromRest && prewarm && loop) Prewarm();
    }

    void Prewarm()
    {
        // Long enough for the oldest particle of the steady stream, and a step more.
        float longestLife = MathF.Max(0.01f, startLifetime * (1f + MathF.Abs(randomness)));
        int steps = (int)MathF.Ceiling(longestLife / PrewarmStep) + 1;
        for (int i = 0; i < steps; i++) Simulate(PrewarmStep);
        _time = 0f;
    }
    public void Stop(bool clear = false) { _playing = false; _paused = false; _emitDebt = 0f; if (clear) _count = 0; }
    public void Pause() => _paused = true;
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (up to the capacity).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count && _count < _particles.Length; i++) _particles[_count++] = NewParticle();
    }

    float Vary(float v) => v * (1f + randomness * ((float)_random.NextDouble() * 2f - 1f));

    Particle NewParticle()
    {
        // A direction inside the cone around +z and a start point on a disc across it.
        float ang = shapeAngle * Mathx.Deg2Rad * MathF.Sqrt((float)_random.NextDouble());
        float turn = (float)_random.NextDouble() * MathF.PI * 2f;
        var (sinAng, cosAng) = MathF.SinCos(ang);
        var (sinTurn, cosTurn) = MathF.SinCos(turn);
        var dir = new Vector3(sinAng * cosTurn, sinAng * sinTurn, cosAng);
        float r = shapeRadius * MathF.Sqrt((float)_random.NextDouble());
        var pos = new Vector3(cosTurn * r, sinTurn * r, 0f);
        var vel = dir * Vary(startSpeed);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            vel = t.TransformDirection(vel);
        }
        float life = MathF.Max(0.01f, Vary(startLifetime));
        float size = MathF.Max(0f, Vary(startSize));
        return new Particle
        {
            position = pos, velocity = vel, color = startColor, size = size, startSize = size,
            remainingLifetime = life, startLifetime = life, rotation = (float)_random.NextDouble() * 360f,
        };
    }

    protected internal override void LateUpdate() => Simulate(Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        EnsureBuffer();
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);

        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { _particles[i] = _particles[--_count]; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float age = 1f - p.remainingLifetime / p.startLifetime;
            p.size = p.startSize * (1f + (endSizeFactor - 1f) * age);
            p.color = fadeOut ? StartColorFaded(age) : startColor;
            i++;
        }

        if (!_playing) return;
        _time += dt;
        if (!loop && _time >= duration) { _playing = false; return; }
        if (!enableEmission || emissionRate <= 0f) return;
        _emitDebt += emissionRate * dt;
        int n = (int)(_emitDebt + 1e-4f); // rounding must not lose a particle after many small steps
        _emitDebt -= n;
        Emit(n);
    }

    Color StartColorFaded(float age) => new(startColor.r, startColor.g, startColor.b, startColor.a * (1f - age));

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p)
        => simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
}
