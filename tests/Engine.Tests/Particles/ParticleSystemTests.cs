/*
 * Checks the life of particles in a ParticleSystem: emission by rate and burst, trigger volumes,
 * sub-emitters, simulation space, over-lifetime modules, seeding and allocation. Tests start from
 * a fresh engine loop and mostly use Jet, whose straight, known speed turns a frame count into an
 * expected position. Trigger reports reach a handler component on the system's own object, which
 * reads them inside the callback. Since the first frame has no elapsed time, n frames advance a
 * new system by n - 1 steps of 1/60 s, and several frame counts and ranges depend on that.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    private static EngineLoop NewLoop() => EngineLoop.Reset(new FixedStepClock(Frame));

    /// <summary>A world-space system at the origin shooting particles along +x without spread.</summary>
    private static ParticleSystem Jet(string name = "Jet", float rate = 0f, float speed = 3f, float lifetime = 10f)
    {
        // Settings are made while the object is inactive, so it starts with them on activation.
        // PlayOnAwake is left alone, because the rate tests expect emission without a call to
        // Play. At the default rate of 0, particles come from Emit or bursts.
        var go = new GameObject(name, active: false);
        go.Transform.Rotation = MathUtil.Euler(0, 90f, 0); // +z of the system points along world +x
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.StartSize = 0.2f;
        ps.Emission.RateOverTime = rate;
        ps.RandomSeed = 7;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Copies the positions of entering and exiting particles out of the callback so a test can
    /// check them after the run. When ExitLifetime is set, it also writes the exiting particles
    /// back with that remaining lifetime.
    /// </summary>
    private sealed class TriggerRecorder : Behaviour, IParticleTriggerHandler
    {
        private readonly List<Particle> _scratch = new();

        public List<Vector3> Entered { get; } = new();

        public List<Vector3> Exited { get; } = new();

        /// <summary>
        /// A negative value turns the write-back off; 0 counts as set.
        /// </summary>
        public float ExitLifetime { get; set; } = -1f;

        public void OnParticleTrigger(ParticleSystem system)
        {
            // Both reads share one list, so the entered positions are copied out before the second
            // read. Exit comes last because the write-back below needs its particles still in the
            // list.
            system.GetTriggerParticles(ParticleTriggerEventType.Enter, _scratch);
            Entered.AddRange(_scratch.Select(p => p.Position));
            system.GetTriggerParticles(ParticleTriggerEventType.Exit, _scratch);
            Exited.AddRange(_scratch.Select(p => p.Position));
            if (ExitLifetime >= 0f && _scratch.Count > 0)
            {
                for (var i = 0; i < _scratch.Count; i++)
                    _scratch[i] = _scratch[i] with { RemainingLifetime = ExitLifetime };
                // The edited list holds copies, so the shorter lifetime takes effect through this
                // call, under the same event type it was read with.
                system.SetTriggerParticles(ParticleTriggerEventType.Exit, _scratch);
            }
        }
    }

    [Fact]
    public void EmissionRateCanChangeWhilePlaying()
    {
        var loop = NewLoop();
        var ps = Jet(rate: 10f);
        // One frame without elapsed time plus 60 steps make one second, so a rate of 10 gives
        // about 10 particles. The next second at 30 brings the total to about 40, and with a
        // lifetime of 10 s none are lost.
        loop.RunFrames(61);
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Emission.RateOverTime = 30f;
        loop.RunFrames(60);
        Assert.InRange(ps.ParticleCount, 39, 41);

        ps.Emission.RateOverTime = 0f;
        var before = ps.ParticleCount;
        loop.RunFrames(30);
        Assert.Equal(before, ps.ParticleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void BurstsFireAtTheirTimesAndAgainEachCycle()
    {
        var loop = NewLoop();
        var ps = Jet();
        // Jet is already playing once activated, so it is stopped and emptied before the bursts
        // are set; Play then starts the cycle from time 0.
        ps.Stop(clear: true);
        ps.Duration = 1f;
        // In a cycle of 1 s this fires 5 at 0 s, 3 at 0.5 s and 3 more at 0.7 s, so a full cycle
        // adds 11.
        ps.Emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.2f));
        ps.Play();

        loop.RunFrames(2);
        Assert.Equal(5, ps.ParticleCount);
        loop.RunFrames(33); // ~0.57 s
        Assert.Equal(8, ps.ParticleCount);
        loop.RunFrames(15); // ~0.82 s, past the second cycle of the 0.5 s burst
        Assert.Equal(11, ps.ParticleCount);
        loop.RunFrames(15); // into the second cycle
        Assert.Equal(16, ps.ParticleCount);

        // Looping ends in the middle of the second cycle, which still runs to its end: 16 plus the
        // bursts of 3 at 0.5 s and 0.7 s give 22.
        ps.Looping = false;
        loop.RunFrames(120);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // its particles still live
        Assert.Equal(22, ps.ParticleCount);
        // With emission over, the live particles were what kept the system playing, so it stops on
        // the frame after they are removed.
        ps.Clear();
        loop.RunFrame();
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ParticlesCrossingAVolumeAreReportedOnceOnEnterAndOnceOnExit()
    {
        var loop = NewLoop();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(2f, 0, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 1f, 1f);
        var ps = Jet();
        // The recorder sits on the system's object, not on the wall, because the system sends the
        // report.
        var recorder = ps.GameObject.AddComponent<TriggerRecorder>();
        ps.Trigger.Enabled = true;
        ps.Trigger.SetCollider(0, box);
        // Enter is not set here, and the entered count below relies on it reporting by default.
        ps.Trigger.Exit = ParticleTriggerAction.Callback;

        ps.Emit(4);
        loop.RunFrames(90); // 3 units/s: through the wall (x 1.5..2.5) within a second

        Assert.Equal(4, recorder.Entered.Count);
        Assert.Equal(4, recorder.Exited.Count);
        // A particle moves 3 / 60 = 0.05 per frame, so the first position past a face lies at most
        // 0.05 beyond it; the extra 0.01 absorbs rounding.
        Assert.All(recorder.Entered, p => Assert.InRange(p.X, 1.49f, 1.56f));
        Assert.All(recorder.Exited, p => Assert.InRange(p.X, 2.49f, 2.56f));
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void ExitReportsCanShortenTheLifetimeOfTheParticlesWrittenBack()
    {
        var loop = NewLoop();
        var ps = Jet();
        var recorder = ps.GameObject.AddComponent<TriggerRecorder>();
        recorder.ExitLifetime = 0.25f;
        ps.Trigger.Enabled = true;
        ps.Trigger.SetVolume(0, ParticleTriggerVolume.Sphere(Vector3.Zero, 1f));
        ps.Trigger.Enter = ParticleTriggerAction.Ignore;
        ps.Trigger.Exit = ParticleTriggerAction.Callback;

        ps.Emit(3); // born inside the sphere: no enter, one exit each at x = 1
        // The sphere's edge is reached after 1/3 s, or 20 steps, so 25 frames include the exit.
        // The 20 frames further down last 0.33 s, longer than the 0.25 s written back, whereas the
        // untouched lifetime would be 10 s.
        loop.RunFrames(25);
        Assert.Equal(3, recorder.Exited.Count);
        Assert.Empty(recorder.Entered);
        Assert.All(ps.GetParticles(), p => Assert.True(p.RemainingLifetime <= 0.25f));
        loop.RunFrames(20);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ASlotGivenAnotherColliderForgetsWhatTheOldOneHeld()
    {
        var loop = NewLoop();
        BoxCollider Volume(string name, Vector3 size)
        {
            var box = new GameObject(name).AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
            return box;
        }
        var carpet = Volume("Carpet volume", new Vector3(4f, 1f, 4f));
        var destroy = Volume("Destroy volume", new Vector3(1f, 1f, 1f));
        // A disabled collider holds no particles, even those within its box. That lets the slot
        // change from a volume holding three to one holding none.
        destroy.Enabled = false;
        // At speed 0 the particles stay at the origin, inside both volumes, so any report comes
        // from a change of collider and not from movement.
        var ps = Jet(speed: 0f);
        var recorder = ps.GameObject.AddComponent<TriggerRecorder>();
        ps.Trigger.Enabled = true;
        ps.Trigger.Exit = ParticleTriggerAction.Callback;
        ps.Trigger.SetCollider(0, carpet);
        ps.Emit(3); // born inside the carpet volume (and where the destroy volume will be)
        loop.RunFrames(3);
        Assert.Empty(recorder.Entered);

        // Swapped for a volume that holds nothing yet: no exit from the carpet volume is reported.
        ps.Trigger.SetCollider(0, destroy);
        // Kill is armed while the collider is still off, so the three particles must survive the
        // next frames.
        ps.Trigger.Enter = ParticleTriggerAction.Kill;
        loop.RunFrames(3);
        Assert.Empty(recorder.Exited);
        Assert.Equal(3, ps.ParticleCount);

        // Switched on over them, it is entered afresh and kills them, though slot 0 held them a moment ago.
        destroy.Enabled = true;
        loop.RunFrame();
        Assert.Equal(0, ps.ParticleCount);

        // Setting the same collider again is no change: what it holds is kept.
        ps.Trigger.Enter = ParticleTriggerAction.Callback;
        ps.Emit(2);
        loop.RunFrame();
        // If this call cleared the slot's memory, the two particles would count as entering and be
        // recorded, since Enter is now a callback.
        ps.Trigger.SetCollider(0, destroy);
        loop.RunFrame();
        Assert.Empty(recorder.Entered);
    }

    /// <summary>
    /// Builds a system to serve as a sub-emitter target. It does not play by itself, and without
    /// speed or shape its particles stay exactly where they were spawned, so their positions show
    /// where the parent particle died.
    /// </summary>
    private static ParticleSystem Pops()
    {
        var go = new GameObject("Pops", active: false);
        var pops = go.AddComponent<ParticleSystem>();
        pops.PlayOnAwake = false;
        pops.SimulationSpace = ParticleSimulationSpace.World;
        pops.StartSpeed = 0f;
        pops.StartLifetime = 5f;
        pops.Shape.Enabled = false;
        go.SetActive(true);
        return pops;
    }

    [Fact]
    public void KillOnEnterWorksOnlyWhileTheColliderIsOnAndFeedsTheSubEmitter()
    {
        var loop = NewLoop();
        var cleaner = new GameObject("Cleaner");
        cleaner.Transform.Position = new Vector3(2f, 0, 0);
        // IsTrigger is not set on this collider; the trigger module accepts it as a volume all the
        // same.
        var volume = cleaner.AddComponent<SphereCollider>();
        volume.Radius = 0.5f;
        volume.Enabled = false;
        var pops = Pops();
        var ps = Jet(speed: 1f);
        ps.Trigger.Enabled = true;
        ps.Trigger.SetCollider(0, volume);
        ps.Trigger.Enter = ParticleTriggerAction.Kill;
        ps.AddSubEmitter(pops, 2);

        ps.Emit(1);
        loop.RunFrames(180); // passes x = 2 while the collider is off
        Assert.Equal(1, ps.ParticleCount);
        var where = ps.Particles[0].Position;
        Assert.InRange(where.X, 2.9f, 3.1f);

        // The switched-on volume is moved over the particle: it enters, dies, and pops where it was.
        volume.Enabled = true;
        // The particle moves on by 1 / 60, about 0.017, during the next frame, which is well
        // inside the 0.5 radius and within the 0.05 allowed for the pops.
        cleaner.Transform.Position = where;
        loop.RunFrame();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(2, pops.ParticleCount);
        Assert.All(pops.GetParticles(), p => Assert.True(Vector3.Distance(p.Position, where) < 0.05f, $"pop at {p.Position}"));
    }

    [Fact]
    public void ParticlesDyingOfAgeFeedTheSubEmitterWhereTheyDied()
    {
        var loop = NewLoop();
        var pops = Pops();
        var ps = Jet(speed: 2f, lifetime: 0.5f);
        ps.AddSubEmitter(pops, 3);
        ps.Emit(2);

        // After 20 frames the age is about 0.32 s of 0.5 s, so nothing has died. After 35 it is
        // about 0.57 s: both are dead near x = 2 * 0.5 = 1 and leave 2 * 3 = 6 pops, whose own 5 s
        // lifetime keeps them countable.
        loop.RunFrames(20);
        Assert.Equal(0, pops.ParticleCount);
        loop.RunFrames(15);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(6, pops.ParticleCount);
        Assert.All(pops.GetParticles(), p => Assert.InRange(p.Position.X, 0.95f, 1.05f));

        ps.Clear(); // clearing is not dying
        Assert.Equal(6, pops.ParticleCount);
    }

    [Fact]
    public void LocalParticlesFollowTheSystemAndWorldParticlesStayBehind()
    {
        var loop = NewLoop();
        var local = Jet("Local", speed: 0f);
        local.SimulationSpace = ParticleSimulationSpace.Local;
        var world = Jet("World", speed: 0f);
        local.Emit(1);
        world.Emit(1);
        loop.RunFrame();

        local.Transform.Position = new Vector3(0, 5f, 0);
        world.Transform.Position = new Vector3(0, 5f, 0);
        loop.RunFrame();

        // Positions are stored in simulation space, so SimulationToWorld is needed to compare the
        // two systems. The move shows up in the local system's matrix and leaves the world
        // system's particle at the origin.
        Assert.Equal(new Vector3(0, 5f, 0), Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld));

        // What a renderer walks each frame: the enabled systems in order.
        var systems = new List<ParticleSystem>();
        EngineLoop.Current.GetSystem<ParticleSimulation>().CollectSystems(systems);
        Assert.Equal(new[] { local, world }, systems);
        world.Enabled = false;
        systems.Clear();
        EngineLoop.Current.GetSystem<ParticleSimulation>().CollectSystems(systems);
        Assert.Equal(new[] { local }, systems);
    }

    [Fact]
    public void GravityAndOverLifetimeModulesShapeEachParticle()
    {
        var loop = NewLoop();
        var ps = Jet(speed: 0f, lifetime: 2f);
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(1f, 0.5f, 0f, 1f);
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.ColorOverLifetime = ParticleGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
        ps.Emit(1);

        loop.RunFrames(61); // the first frame has no elapsed time; then one second: half the lifetime
        var p = ps.Particles[0];
        // At half age the size is 0.2 * 0.5 = 0.1 and the alpha 1 * 0.5. Green stays at 0.5
        // because the gradient multiplies the start colour instead of replacing it.
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(0.1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 2);
        Assert.InRange(p.Velocity.Y, -9.9f, -9.7f);
        // The exact fall after one second is 4.9; the range leaves room for the error of stepping
        // velocity and position frame by frame.
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
    }

    [Fact]
    public void SetParticlesReplacesTheLiveParticles()
    {
        var loop = NewLoop();
        var ps = Jet(speed: 0f);
        ps.Emit(5);
        var copy = ps.GetParticles();
        Assert.Equal(5, copy.Length);
        copy[0].RemainingLifetime = 0.01f;
        copy[1].Position = new Vector3(9f, 9f, 9f);
        // Passing four of the five drops the last one. Particle 0 then outlives its 0.01 s within
        // one step, which leaves three.
        ps.SetParticles(copy.AsSpan(0, 4));
        Assert.Equal(4, ps.ParticleCount);

        loop.RunFrames(2);
        Assert.Equal(3, ps.ParticleCount);
        // The moved particle is searched for by position, because a death may change the order of
        // the rest.
        Assert.Contains(ps.GetParticles(), p => p.Position == new Vector3(9f, 9f, 9f));
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Circle)]
    public void SameSeedGivesTheSameParticlesAndShapesKeepTheirBounds(ParticleShapeType shape)
    {
        // Builds everything anew, loop included, so the two runs have nothing but the seed and
        // settings in common.
        static Particle[] Run(ParticleShapeType shape)
        {
            var loop = NewLoop();
            var go = new GameObject("Emitter", active: false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.RandomSeed = 1234;
            ps.Shape.ShapeType = shape;
            ps.Shape.Radius = 0.5f;
            ps.Shape.BoxSize = new Vector3(1f, 2f, 3f);
            // Without speed the particles stay at their spawn points, so the bounds check below
            // tests the shape itself.
            ps.StartSpeed = 0f;
            ps.StartSize = new ParticleRange(0.1f, 0.3f);
            ps.Emission.RateOverTime = 120f;
            go.SetActive(true);
            loop.RunFrames(30);
            return ps.GetParticles();
        }

        var first = Run(shape);
        var second = Run(shape);
        Assert.Equal(first.Select(p => (p.Position, p.StartSize)), second.Select(p => (p.Position, p.StartSize)));
        // 29 steps at 120 per second give 58 particles; the upper bound leaves room for a frame
        // more.
        Assert.InRange(first.Length, 58, 61);
        Assert.True(first.Select(p => p.StartSize).Distinct().Count() > 10);
        Assert.All(first, p => Assert.InRange(p.StartSize, 0.1f, 0.3f));
        Assert.All(first, p =>
        {
            // The box is tested against half its size of (1, 2, 3). Cone and circle share the last
            // case: both spawn on a flat disc of radius 0.5 at z = 0.
            var inside = shape switch
            {
                ParticleShapeType.Box => MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f,
                ParticleShapeType.Sphere => p.Position.Length() <= 0.5001f,
                _ => new Vector2(p.Position.X, p.Position.Y).Length() <= 0.5001f && p.Position.Z == 0f,
            };
            Assert.True(inside, $"{shape} particle at {p.Position}");
        });
    }

    /// <summary>
    /// Counts exits without allocating, which TriggerRecorder cannot do with its LINQ calls and
    /// growing lists. The list is sized up front so that it does not grow during the measurement.
    /// </summary>
    private sealed class QuietReader : Behaviour, IParticleTriggerHandler
    {
        private readonly List<Particle> _scratch = new(512);

        public int Reports { get; private set; }

        public void OnParticleTrigger(ParticleSystem system) =>
            Reports += system.GetTriggerParticles(ParticleTriggerEventType.Exit, _scratch);
    }

    [Fact]
    public void SteadySimulationAllocatesNothing()
    {
        var loop = NewLoop();
        var volume = new GameObject("Volume").AddComponent<BoxCollider>();
        var pops = Pops();
        var ps = Jet(rate: 200f, speed: 2f, lifetime: 1f);
        ps.Trigger.Enabled = true;
        ps.Trigger.SetCollider(0, volume);
        ps.Trigger.Exit = ParticleTriggerAction.Callback;
        var reader = ps.GameObject.AddComponent<QuietReader>();
        ps.AddSubEmitter(pops, 1);
        pops.StartLifetime = 0.5f;
        // Two seconds are twice the particle lifetime, so births and deaths balance at about 200
        // live particles and, at 0.5 s each, about 100 pops.
        loop.RunFrames(120); // buffers grow to their steady size

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            ps.Step(Frame);
            pops.Step(Frame);
        }
        // The difference is taken before the asserts so that their own allocations stay out of it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These counts prove that emission, deaths and trigger reports were really going on; an
        // idle system would allocate nothing either.
        Assert.True(ps.ParticleCount > 150);
        Assert.True(pops.ParticleCount > 50);
        Assert.True(reader.Reports > 100);
        Assert.Equal(0, allocated);
    }
}
