using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Treadstorm.Host;

namespace Treadstorm.Bench;

/// <summary>
/// A busy battlefield: 500 colliders on a 50 x 50 field, of which 50 are tanks with dynamic bodies,
/// 100 are trigger spheres (shells, pick-ups, zones) and the rest are solids the ground carries
/// around by their transforms every step. The bare-tree benchmark runs Jitter's own tree update and
/// pair enumeration over the same boxes with the same motion, as the yardstick for our overhead.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Colliders = 500;
    private const int Tanks = 50;
    private const int Triggers = 100;
    private const float Field = 50f;
    private const float Dt = 1f / 60;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Transform[] _movers = null!;
    private Body[] _bodies = null!;
    private Vector3[] _base = null!;
    private float[] _phase = null!;
    private float _t;

    private const int RayCount = 32;
    private readonly Vector3[] _rayOrigins = new Vector3[RayCount];
    private readonly Vector3[] _rayDirections = new Vector3[RayCount];

    private DynamicTree _tree = null!;
    private BareProxy[] _bare = null!;
    private Action<IDynamicTreeProxy, IDynamicTreeProxy> _countPair = null!;
    private int _pairs;
    private float _bareT;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        _world = new World(new WorldOptions { Seed = 7 });
        _physics = _world.Physics;
        _movers = new Transform[Colliders - Tanks];
        _bodies = new Body[Tanks];
        _base = new Vector3[Colliders];
        _phase = new float[Colliders];
        _bare = new BareProxy[Colliders];
        _tree = new DynamicTree(static (_, _) => true);

        for (int i = 0; i < Colliders; i++)
        {
            var position = new Vector3((float)(rng.NextDouble() - 0.5) * Field, 0, (float)(rng.NextDouble() - 0.5) * Field);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            _base[i] = position;
            _phase[i] = (float)rng.NextDouble() * MathF.Tau;
            var e = _world.CreateEntity("thing" + i);
            e.Transform.SetPositionAndRotation(position, yaw);
            Vector3 half;
            if (i < Tanks)
            {
                e.Layer = 1;
                var box = e.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 0.8f, 1.6f);
                half = box.Size / 2;
                _bodies[i] = e.AddComponent<Body>();
            }
            else if (i < Tanks + Triggers)
            {
                e.Layer = 2;
                var sphere = e.AddComponent<SphereCollider>();
                sphere.Radius = 0.3f + (float)rng.NextDouble() * 1.2f;
                sphere.IsTrigger = true;
                half = new Vector3(sphere.Radius);
                _movers[i - Tanks] = e.Transform;
            }
            else
            {
                var box = e.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f + (float)rng.NextDouble() * 1.5f, 1f, 0.5f + (float)rng.NextDouble() * 1.5f);
                half = box.Size / 2;
                _movers[i - Tanks] = e.Transform;
            }
            _bare[i] = new BareProxy(position, yaw, half);
            _tree.AddProxy(_bare[i], true);
        }
        _countPair = (_, _) => _pairs++;
        for (int i = 0; i < RayCount; i++)
        {
            _rayOrigins[i] = new Vector3((float)(rng.NextDouble() - 0.5) * Field, 0, (float)(rng.NextDouble() - 0.5) * Field);
            float a = (float)rng.NextDouble() * MathF.Tau;
            _rayDirections[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }

        // Settle into the steady state: every list and table at its working size.
        for (int i = 0; i < 300; i++) Step();
        for (int i = 0; i < 300; i++) JitterTreeOnly();
    }

    /// <summary>The ground's motion: everything drifts on small circles, the tanks by velocity.</summary>
    private static Vector3 Sway(float t, float phase) => new(MathF.Sin(t + phase) * 0.6f, 0, MathF.Cos(t + phase) * 0.6f);

    [Benchmark]
    public int Step()
    {
        _t += Dt;
        for (int i = 0; i < _movers.Length; i++) _movers[i].Position = _base[i + Tanks] + Sway(_t, _phase[i + Tanks]);
        for (int i = 0; i < _bodies.Length; i++)
        {
            var s = _t * 0.5f + _phase[i];
            _bodies[i].Velocity = new Vector3(MathF.Cos(s), 0, -MathF.Sin(s)) * 3f;
        }
        _physics.Step(Dt);
        return _physics.PairCount;
    }

    /// <summary>The same battlefield with everything standing still: tanks parked, ground at rest.
    /// What is left is the step's cost for shapes and pairs that did not change.</summary>
    [Benchmark]
    public int StepStandingStill()
    {
        for (int i = 0; i < _bodies.Length; i++) _bodies[i].Velocity = Vector3.Zero;
        _physics.Step(Dt);
        return _physics.PairCount;
    }

    [Benchmark]
    public int JitterTreeOnly()
    {
        _bareT += Dt;
        for (int i = 0; i < Colliders; i++)
        {
            // Tanks drive the same circles as above (speed 3 at half a radian a second).
            var centre = i < Tanks ? _base[i] + Sway(_bareT * 0.5f, _phase[i]) * 10f : _base[i] + Sway(_bareT, _phase[i]);
            _bare[i].MoveTo(centre, Dt);
        }
        _tree.Update(false, Dt);
        _pairs = 0;
        _tree.EnumerateOverlaps(_countPair, false);
        return _pairs;
    }

    /// <summary>One ray cast, averaged over rays from all over the field in all directions, each as
    /// long as the field is wide: some hit at once, some cross the field, some start inside a collider.</summary>
    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
            if (_physics.Raycast(_rayOrigins[i], _rayDirections[i], Field, out _)) hits++;
        return hits;
    }

    /// <summary>The least a proxy can be: a rotated box whose bounds follow its centre.</summary>
    private sealed class BareProxy : IDynamicTreeProxy, IUpdatableBoundingBox
    {
        private readonly JMatrix _orientation;
        private readonly JBoundingBox _local;
        private JBoundingBox _box;
        private Vector3 _centre;
        private Vector3 _velocity;

        public BareProxy(Vector3 centre, Quaternion rotation, Vector3 half)
        {
            _orientation = JMatrix.CreateFromQuaternion(rotation);
            _local = new JBoundingBox(-half, half);
            MoveTo(centre, 0f);
        }

        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => _velocity;
        public JBoundingBox WorldBoundingBox => _box;

        public void MoveTo(Vector3 centre, float dt)
        {
            _velocity = dt > 0 ? (centre - _centre) / dt : Vector3.Zero;
            _centre = centre;
            var b = JBoundingBox.CreateTransformed(_local, _orientation);
            _box = new JBoundingBox((Vector3)b.Min + centre, (Vector3)b.Max + centre);
        }

        public void UpdateWorldBoundingBox(float dt) { }
    }
}
