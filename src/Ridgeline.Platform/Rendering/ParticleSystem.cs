using System;

namespace Ridgeline.Platform;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Point, Sphere, Hemisphere, Cone, Box }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A value picked at random between two bounds (the same bound twice gives a constant).</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float value) => new(value);

    public readonly float Lerp(float t) => min + (max - min) * t;
    public readonly float constant => max;
}

/// <summary>A colour picked at random between two colours.</summary>
public struct MinMaxColor
{
    public Color min;
    public Color max;

    public MinMaxColor(Color value) { min = max = value; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxColor(Color value) => new(value);

    public readonly Color Lerp(float t) => Color.LerpUnclamped(min, max, t);
}

/// <summary>One live particle, as simulated and as the host draws it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    /// <summary>Size after the size-over-life factor, updated every step.</summary>
    public float size;
    /// <summary>Roll of the quad in degrees.</summary>
    public float rotation;
    public float angularVelocity;
    public Color startColor;
    /// <summary>Colour after the colour-over-life factor, updated every step.</summary>
    public Color color;

    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Simple particles drawn as quads that face the camera: smoke, dust, sparks, muzzle flashes. The
/// world's <see cref="RenderRegistry"/> steps them after Update on game time. Particles live in arrays
/// made once for <see cref="MainModule.maxParticles"/>, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        public float startDelay;
        public MinMax startLifetime = 5f;
        public MinMax startSpeed = 5f;
        public MinMax startSize = 1f;
        /// <summary>Starting roll in degrees.</summary>
        public MinMax startRotation = 0f;
        /// <summary>Turning speed in degrees per second.</summary>
        public MinMax rotationSpeed = 0f;
        public MinMaxColor startColor = Color.white;
        /// <summary>Multiplies gravity (9.81 down); negative values rise (smoke, heat).</summary>
        public float gravityModifier;
        /// <summary>Fraction of speed lost per second (air drag on smoke and dust).</summary>
        public float drag;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public int maxParticles = 1000;
    }

    public struct Burst
    {
        public float time;
        public int count;
        public Burst(float time, int count) { this.time = time; this.count = count; }
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second while playing.</summary>
        public float rateOverTime = 10f;
        /// <summary>Particles per unit the system moves (world space trails of dust).</summary>
        public float rateOverDistance;
        /// <summary>Fixed counts emitted at set times of each cycle.</summary>
        public Burst[] bursts = Array.Empty<Burst>();
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        public Vector3 boxSize = Vector3.one;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Color startColor = Color.white;
        public Color endColor = new(1f, 1f, 1f, 0f);
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float startSize = 1f;
        public float endSize = 1f;
    }

    [KeptWhenReused] internal int _registryIndex = -1;
    [KeptWhenReused] private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _started;
    private float _time;
    private float _delayLeft;
    private float _emitDebt;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    [KeptWhenReused] private uint _rng;

    public readonly MainModule main = new();
    public readonly EmissionModule emission = new();
    public readonly ShapeModule shape = new();
    public readonly ColorOverLifetimeModule colorOverLifetime = new();
    public readonly SizeOverLifetimeModule sizeOverLifetime = new();

    /// <summary>How the particles look (colour, texture, blending); null draws soft white dots.</summary>
    public Material? material;
    /// <summary>Switched off, the particles are neither stepped nor drawn.</summary>
    public bool enabled = true;

    public ParticleSystem()
    {
        _rng = (uint)GetInstanceID() * 2654435761u | 1u;
    }

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles (positions in world space, or local when simulating locally).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>True when there is something to draw.</summary>
    public bool isDrawable => enabled && !_destroyed && _count > 0 && _gameObject is not null && _gameObject._activeInHierarchy;

    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    public void Play()
    {
        _started = true;
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _delayLeft = main.startDelay;
        _hasLastPosition = false;
    }

    public void Pause() { if (_playing) _paused = true; }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _ = withChildren;
        _started = true;
        _emitting = false;
        _playing = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var t = transform;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(t);
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, main.maxParticles);
        if (_particles.Length == max) return;
        var np = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, np, _count);
        _particles = np;
    }

    // ---- simulation (called by the registry after Update) ----

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        if (!enabled || _destroyed || _gameObject is null || !_gameObject._activeInHierarchy) return;
        if (!_started)
        {
            _started = true;
            if (main.playOnAwake) Play();
        }
        if (_paused) return;
        float dt = (main.useUnscaledTime ? unscaledDt : scaledDt) * main.simulationSpeed;
        if (dt <= 0f) return;
        EnsureCapacity();
        var t = transform;

        if (_playing && _emitting) RunEmission(t, dt);

        float g = -9.81f * main.gravityModifier * dt;
        float dragK = MathF.Max(0f, 1f - main.drag * dt);
        bool colorLife = colorOverLifetime.enabled, sizeLife = sizeOverLifetime.enabled;
        var col = colorOverLifetime;
        var siz = sizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.velocity.y += g;
            if (dragK < 1f) p.velocity *= dragK;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float life = p.age / p.lifetime;
            p.color = colorLife ? p.startColor * Color.LerpUnclamped(col.startColor, col.endColor, life) : p.startColor;
            p.size = sizeLife ? p.startSize * (siz.startSize + (siz.endSize - siz.startSize) * life) : p.startSize;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void RunEmission(Transform t, float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
        }
        float before = _time;
        _time += dt;
        float duration = MathF.Max(0.0001f, main.duration);
        bool wrapped = false;
        if (_time >= duration)
        {
            if (main.loop) { _time -= duration * MathF.Floor(_time / duration); wrapped = true; }
            else _emitting = false;
        }
        var em = emission;
        if (!em.enabled) return;
        _emitDebt += em.rateOverTime * dt;
        if (em.rateOverDistance > 0f)
        {
            var pos = t.position;
            if (_hasLastPosition) _emitDebt += (pos - _lastPosition).magnitude * em.rateOverDistance;
            _lastPosition = pos;
            _hasLastPosition = true;
        }
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(t);
        var bursts = em.bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            float bt = bursts[b].time;
            // the stretch of the cycle this step covered: [before, end of cycle) and, after a wrap, [0, now)
            bool hit = wrapped ? bt >= before || bt < _time : bt >= before && bt < _time;
            if (!hit) continue;
            for (int i = 0; i < bursts[b].count && _count < _particles.Length; i++) Spawn(t);
        }
    }

    private void Spawn(Transform t)
    {
        var m = main;
        ComputeShape(out var localPos, out var localDir);
        ref var p = ref _particles[_count++];
        float speed = m.startSpeed.Lerp(Next());
        if (m.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = t.TransformPoint(localPos);
            p.velocity = t.TransformDirection(localDir) * speed;
        }
        else
        {
            p.position = localPos;
            p.velocity = localDir * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.001f, m.startLifetime.Lerp(Next()));
        p.startSize = m.startSize.Lerp(Next());
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.startSize : p.startSize;
        p.rotation = m.startRotation.Lerp(Next());
        p.angularVelocity = m.rotationSpeed.Lerp(Next());
        p.startColor = m.startColor.Lerp(Next());
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.startColor : p.startColor;
    }

    private void ComputeShape(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.zero;
            dir = Vector3.forward;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Point:
                pos = Vector3.zero;
                dir = RandomUnit();
                break;
            case ParticleSystemShapeType.Sphere:
                dir = RandomUnit();
                pos = dir * (s.radius * MathF.Cbrt(Next()));
                break;
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomUnit();
                if (dir.z < 0f) dir.z = -dir.z;
                pos = dir * (s.radius * MathF.Cbrt(Next()));
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3((Next() - 0.5f) * s.boxSize.x, (Next() - 0.5f) * s.boxSize.y, (Next() - 0.5f) * s.boxSize.z);
                dir = Vector3.forward;
                break;
            default:
            {
                // a cone along +Z: start on a disc, leave at up to the cone's angle from the axis
                float a = Next() * MathF.Tau;
                float r = MathF.Sqrt(Next());
                float cx = MathF.Cos(a) * r, cy = MathF.Sin(a) * r;
                pos = new Vector3(cx * s.radius, cy * s.radius, 0f);
                float spread = MathF.Tan(Mathf.Clamp(s.angle, 0f, 89f) * Mathf.Deg2Rad);
                dir = new Vector3(cx * spread, cy * spread, 1f).normalized;
                break;
            }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // effects keep their own random stream, so they never shift the game's seeded one
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    // ---- registration ----

    internal protected override void OnAttached() => gameObject.world.GetSystem<RenderRegistry>().Add(this);
    internal protected override void OnDetached() => gameObject.world.FindSystem<RenderRegistry>()?.Remove(this);

    internal protected override void OnActiveChanged(bool active)
    {
        if (active) { _started = false; return; }
        _count = 0;
        _playing = false;
        _emitting = false;
        _paused = false;
    }
}
