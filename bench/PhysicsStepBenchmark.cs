using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using Settings = nkast.Aether.Physics2D.Settings;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragbones.Bench;

/// <summary>
/// Cost of the physics wrapper over the bare solver: ten ragdoll-like chains of 15 bodies and
/// 14 limited hinges each, nested object under object as ragdoll parts are, flopping on a
/// ground box, stepped through the engine (teleport checks, scaled gravity and moves, pose
/// write-back in hierarchy order, contact reports) versus the same bodies stepped on a bare
/// Aether world. Sleep is off in both so every step solves the whole pile; both start from
/// the same poses (they drift apart only by the sweeps the engine skips). A third case lays
/// the same pile inside a trigger zone, so every link also overlaps a trigger. Target: engine / raw ≤ 1.2 and 0 B per step on the engine side.
/// Bare Aether allocates in its continuous pass (shape proxies for every dynamic-static
/// contact) and for sensors; the engine holds resting contacts out of that pass and tests
/// triggers itself. What the engine still allocates is inside Aether's island solver: a
/// 32 B closure each time it runs the contact position pass (once or more per awake island
/// per step), which no setting avoids.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBenchmark
{
    private const int Chains = 10;
    private const int Links = 15;
    private const float LinkLength = 0.4f;
    private const float LinkThickness = 0.15f;
    private const float Spacing = 7f;
    private const float Dt = 1f / 60f;
    private const float Limit = 45f;
    private const int StepsPerInvoke = 60;
    /// <summary>Steps run before measuring, so the chains have landed and lie in contact.</summary>
    private const int SettleSteps = 240;

    private World _world = null!;
    private AetherWorld _raw = null!;
    private SolverIterations _iterations;

    private static Vector2 LinkStart(int chain) => new(chain * Spacing - Chains * Spacing * 0.5f, 4f);

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine() => BuildEngine(inTrigger: false);

    [GlobalSetup(Target = nameof(EngineInTrigger))]
    public void SetupEngineInTrigger() => BuildEngine(inTrigger: true);

    private void BuildEngine(bool inTrigger)
    {
        _world = new World();
        var ground = _world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector2(Chains * Spacing + 20f, 1f));
        if (inTrigger)
        {
            var zone = _world.CreateObject("Zone", new Vector3(0f, 0.5f, 0f));
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector2(Chains * Spacing + 20f, 2f); c.IsTrigger = true; });
        }
        for (int c = 0; c < Chains; c++)
        {
            var start = LinkStart(c);
            Transform? parent = null;
            Rigidbody? previous = null;
            for (int i = 0; i < Links; i++)
            {
                // Each link hangs under the previous one in the hierarchy, like ragdoll parts.
                var local = i == 0 ? new Vector3(start.X, start.Y, 0f) : new Vector3(LinkLength, 0f, 0f);
                var go = _world.CreateObject($"Link{c}.{i}", local, parent);
                if (i == 0) go.Transform.LocalRotation = 20f;
                go.AddComponent<BoxCollider>(b => b.Size = new Vector2(LinkLength, LinkThickness));
                var rb = go.AddComponent<Rigidbody>(r => r.SleepingAllowed = false);
                if (previous != null)
                {
                    var prev = previous;
                    go.AddComponent<HingeJoint>(h =>
                    {
                        h.ConnectedBody = prev;
                        h.Anchor = new Vector2(-LinkLength * 0.5f, 0f);
                        h.UseLimits = true;
                        h.Limits = new JointLimits(-Limit, Limit);
                    });
                }
                previous = rb;
                parent = go.Transform;
            }
        }
        for (int s = 0; s < SettleSteps; s++) _world.Physics.FixedStep(Dt);
    }

    [GlobalSetup(Target = nameof(RawAether))]
    public void SetupRaw()
    {
        _raw = new AetherWorld(new Vector2(0f, -9.81f));
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        var ground = _raw.CreateBody(new Vector2(0f, -0.5f), 0f, AetherBodyType.Static);
        AddBox(ground, Chains * Spacing + 20f, 1f);
        for (int c = 0; c < Chains; c++)
        {
            var start = LinkStart(c);
            float angle = MathHelper.ToRadians(20f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Body? previous = null;
            for (int i = 0; i < Links; i++)
            {
                var body = _raw.CreateBody(start + dir * (i * LinkLength), angle, AetherBodyType.Dynamic);
                AddBox(body, LinkLength, LinkThickness);
                body.SleepingAllowed = false;
                body.AngularDamping = 0.05f;
                // The engine's default: mass 1 kg with the shape's inertia scaled to it.
                float shapeMass = body.Mass;
                float shapeInertia = body.Inertia;
                body.Mass = 1f;
                body.Inertia = shapeInertia / shapeMass;
                if (previous != null)
                {
                    var anchor = new Vector2(-LinkLength * 0.5f, 0f);
                    var j = new RevoluteJoint(body, previous, anchor, previous.GetLocalPoint(body.GetWorldPoint(anchor)), false)
                    {
                        ReferenceAngle = previous.Rotation - body.Rotation,
                        LimitEnabled = true,
                        MaxMotorTorque = 10000f,
                    };
                    j.SetLimits(MathHelper.ToRadians(-Limit), MathHelper.ToRadians(Limit));
                    _raw.Add(j);
                }
                previous = body;
            }
        }
        for (int s = 0; s < SettleSteps; s++) _raw.Step(Dt, ref _iterations);
    }

    private static void AddBox(Body body, float width, float height)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        var v = new Vertices(4) { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        var f = body.CreateFixture(new PolygonShape(v, 1f));
        f.Friction = 0.4f;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerInvoke)]
    public void RawAether()
    {
        for (int i = 0; i < StepsPerInvoke; i++) _raw.Step(Dt, ref _iterations);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Engine()
    {
        for (int i = 0; i < StepsPerInvoke; i++) _world.Physics.FixedStep(Dt);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void EngineInTrigger()
    {
        for (int i = 0; i < StepsPerInvoke; i++) _world.Physics.FixedStep(Dt);
    }
}
