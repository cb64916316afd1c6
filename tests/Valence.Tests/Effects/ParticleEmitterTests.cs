/*
 * Drives a ParticleEmitter2D frame by frame in a headless host and checks its bursts, particle
 * pool, timed runs, launch values, flight and drawing. WithEmitter builds and starts the scene,
 * and a test then steps the host and reads the emitter's public state or the pool, whose index
 * order matters because reuse takes the first dead particle. Tests that count frames mostly use
 * frame times such as 0.25 or 0.125, which binary floats hold exactly, so timers can be compared
 * without tolerance. Each test owns its host, and the fixed seed of 7 makes random draws
 * repeatable.
 */
using System.Numerics;
using Valence.Effects;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Tests.Host;

namespace Valence.Tests.Effects;

public class ParticleEmitterTests
{
    /// <summary>
    /// A circle of radius 0.1 that just fills its 0.2 by 0.2 picture, shared by every particle the
    /// "spark" template makes.
    /// </summary>
    internal static readonly Picture Dot = new("dot", new Vector2(0.2f, 0.2f), new CircleShape(Vector2.Zero, 0.1f, Color.White));

    /// <summary>A host whose scene holds one emitter (configured by the caller) using a "spark" particle template.</summary>
    internal static (HeadlessHost Host, ParticleEmitter2D Emitter) WithEmitter(Action<ParticleEmitter2D> configure,
        float frameTime = 1f / 60f, Action<Engine>? more = null)
    {
        // Filled in by the scene callback, which has run by the time Start returns; only then is
        // the null-forgiving return valid.
        ParticleEmitter2D? emitter = null;
        var host = new HeadlessHost(e =>
        {
            // The template must be registered before the scene is built, because the scene
            // callback fetches "spark" by name.
            e.Templates.Register("spark", en =>
            {
                var go = en.Create("spark");
                // The front layer is checked later on the emitter itself, so changing it here
                // breaks the drawing test.
                go.Add(new SpriteRenderer { Picture = Dot, Layer = Layers.Front, Order = 3 });
                go.AddComponent<Particle2D>();
                return go;
            });
            e.Scenes.Register("test", en =>
            {
                var go = en.Create("emitter");
                emitter = go.Add(new ParticleEmitter2D { particleSprite = en.Templates.Get("spark"), isEmitting = true });
                // Runs after the initializer above, so a test can override even the template and
                // isEmitting. The extra callback comes last, so objects it creates do not exist
                // yet while configure runs.
                configure(emitter);
                more?.Invoke(en);
            });
        }, seed: 7, frameTime: frameTime);
        host.Start("test");
        return (host, emitter!);
    }

    /// <summary>
    /// Counts live particles only; dead ones stay in the pool for reuse, so the pool's own count
    /// says nothing about how many are flying.
    /// </summary>
    private static int Alive(ParticleEmitter2D e) => e.ParticlePool.Count(p => p.IsAlive);

    /// <summary>Particles launched in the frame just run: alive and not yet aged.</summary>
    private static List<int> LaunchedNow(ParticleEmitter2D e) =>
        Enumerable.Range(0, e.ParticlePool.Count).Where(i => e.ParticlePool[i].IsAlive && e.ParticlePool[i].LifeTimer == 0).ToList();

    /// <summary>
    /// Covers the untouched settings: a burst of one every 0.5 s, a pool limit of 10 and a life
    /// just over 1 s. A particle launched at 0.5 s is still alive at 1.5 s but gone by 2.0 s, which
    /// is why three is the most that overlap.
    /// </summary>
    [Fact]
    public void With_the_initial_values_the_pool_grows_to_ten_by_five_seconds_with_at_most_three_alive_then_reuses_in_pool_order()
    {
        var (host, emitter) = WithEmitter(_ => { });
        float dt = host.FrameTime;
        float? firstLaunch = null;
        int maxAlive = 0;
        var launchTimes = new List<float>();
        for (int frame = 1; frame <= 5 * 60; frame++)
        {
            host.Step();
            // Only the first launch sets firstLaunch, while each launching frame adds to
            // launchTimes; ten entries in 5 s match one burst every 0.5 s.
            if (LaunchedNow(emitter).Count > 0) { firstLaunch ??= frame * dt; launchTimes.Add(frame * dt); }
            maxAlive = Math.Max(maxAlive, Alive(emitter));
        }
        Assert.InRange(firstLaunch!.Value, 0.5f - dt, 0.5f + dt);
        Assert.Equal(10, launchTimes.Count);
        // A gap may be one frame off the interval; the extra one percent absorbs rounding in frame
        // * dt.
        for (int i = 1; i < launchTimes.Count; i++) Assert.InRange(launchTimes[i] - launchTimes[i - 1], 0.5f - dt * 1.01f, 0.5f + dt * 1.01f);

        host.Step(); // the tenth burst may fall on the frame right after 5 s
        Assert.Equal(10, emitter.ParticlePool.Count);
        Assert.True(maxAlive <= 3, $"{maxAlive} alive at once");

        var reused = new List<int>();
        // Four seconds hold eight intervals of 0.5 s, but the last burst can slip past the end,
        // hence seven or eight reuses below.
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            host.Step();
            reused.AddRange(LaunchedNow(emitter));
            Assert.True(Alive(emitter) <= 3);
        }
        Assert.Equal(10, emitter.ParticlePool.Count);
        // Each reuse takes the first dead particle: a particle lives a little over 1 s, so the first three take turns.
        Assert.InRange(reused.Count, 7, 8);
        // Take trims the expected sequence to the seven or eight launches seen, so the order is
        // checked without fixing the count.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1 }.Take(reused.Count), reused);
        Assert.All(emitter.ParticlePool, p => Assert.Same(emitter.GameObject, p.GameObject.Parent));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// The limit is compared with the pool size before a burst, not after it. With 8 particles and
    /// a limit of 10 a burst of 5 is still made whole, giving 13; from then on the pool is over the
    /// limit and bursts can only reuse.
    /// </summary>
    [Fact]
    public void A_burst_below_the_limit_makes_all_its_particles_later_bursts_only_reuse_and_a_full_live_pool_skips()
    {
        // One burst per frame; particles live long enough to stay alive unless told otherwise.
        var (host, emitter) = WithEmitter(e => { e.numParticlePerEmit = 4; e.life = 100; e.emitInterval = 0.25f; }, frameTime: 0.25f);
        host.Step(2);
        Assert.Equal(8, emitter.ParticlePool.Count);

        emitter.numParticlePerEmit = 5;
        host.Step();
        Assert.Equal(13, emitter.ParticlePool.Count);
        // Taken once the pool has stopped growing, so the later comparisons show that neither a
        // skipped burst nor a reuse creates objects.
        int objects = host.Engine.ObjectCount;

        host.Step(); // all thirteen alive: the burst changes nothing
        Assert.Equal(13, emitter.ParticlePool.Count);
        Assert.Empty(LaunchedNow(emitter));
        Assert.Equal(objects, host.Engine.ObjectCount);

        // Two particles die in the next frame; the burst after that takes exactly those two, first in pool order.
        emitter.ParticlePool[9].Life = 0;
        emitter.ParticlePool[2].Life = 0;
        // The longer interval leaves the next frame without a burst, so both deaths can be seen
        // before anything is reused. The frame after it reaches 0.5 s and bursts. Of the five
        // particles asked for, only the two dead ones are launched, and as 2 then 9 although 9 was
        // cut short first.
        emitter.emitInterval = 0.5f;
        host.Step();
        Assert.False(emitter.ParticlePool[2].IsAlive);
        Assert.False(emitter.ParticlePool[2].GameObject.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { 2, 9 }, LaunchedNow(emitter));
        Assert.Equal(13, emitter.ParticlePool.Count);
        Assert.Equal(objects, host.Engine.ObjectCount);
    }

    /// <summary>
    /// A non-looping emitter emits only between Play and the end of the duration given to it. The
    /// run ends when its timer exceeds the duration, not when it equals it, so a 2 s run still
    /// bursts at 2.0 and stops one frame later, at 2.25.
    /// </summary>
    [Fact]
    public void A_timed_run_bursts_every_interval_stops_past_its_duration_and_a_second_play_starts_a_fresh_run()
    {
        var (host, emitter) = WithEmitter(e => { e.isLoop = false; e.isEmitting = true; }, frameTime: 0.25f);
        host.Step(4);
        Assert.False(emitter.isEmitting); // a timed emitter waits for Play, whatever was authored
        Assert.Equal(0, emitter.BurstCount);

        emitter.Play(2.0f);
        var burstsAt = new List<float>();
        float? stoppedAt = null;
        for (int frame = 1; frame <= 12; frame++)
        {
            // BurstCount only grows, so comparing it around a single step tells whether that frame
            // burst.
            int before = emitter.BurstCount;
            host.Step();
            if (emitter.BurstCount > before) burstsAt.Add(frame * 0.25f);
            if (!emitter.isEmitting && stoppedAt == null) stoppedAt = frame * 0.25f;
        }
        Assert.Equal(new[] { 0.5f, 1.0f, 1.5f, 2.0f }, burstsAt);
        Assert.Equal(2.25f, stoppedAt);
        // Stopping clears the duration timer but keeps the burst timer, which had gathered 0.25 s
        // since the burst at 2.0. The next run therefore bursts on its first frame.
        Assert.Equal(0f, emitter.EmitDurationTimer);
        Assert.Equal(0.25f, emitter.EmitTimer);

        emitter.Play(0.5f);
        host.Step();
        Assert.Equal(0.25f, emitter.EmitDurationTimer);
        Assert.Equal(5, emitter.BurstCount); // 0.25 carried over + 0.25 reaches the interval at once
    }

    /// <summary>
    /// A second Play replaces the duration without resetting the elapsed time. Called at 0.75 s
    /// with 1.5, it ends the run on the frame at 1.75 s; a restart would have kept it going past
    /// 2.25 s.
    /// </summary>
    [Fact]
    public void Play_during_a_timed_run_lengthens_it_from_its_start_and_on_a_looping_emitter_only_switches_emission_on()
    {
        var (host, timed) = WithEmitter(e => e.isLoop = false, frameTime: 0.25f);
        host.Step();
        timed.Play(1.0f);
        host.Step(3); // 0.75 s into the run
        timed.Play(1.5f);
        host.Step(3);
        Assert.True(timed.isEmitting); // 1.5 s: not past the new length
        host.Step();
        Assert.False(timed.isEmitting);

        var (host2, looping) = WithEmitter(e => e.isEmitting = false, frameTime: 0.25f);
        host2.Step(8);
        Assert.Equal(0, looping.BurstCount);
        // The duration means nothing to a looping emitter: 2 s later it is still emitting, with
        // four bursts at the 0.5 s interval.
        looping.Play(0.1f);
        host2.Step(8);
        Assert.True(looping.isEmitting);
        Assert.Equal(4, looping.BurstCount);
    }

    /// <summary>
    /// The ranges are wide enough to tell fields apart, and the rectangle is left at its initial
    /// zero size so that the launch place is exactly the offset.
    /// </summary>
    [Fact]
    public void Launch_takes_its_values_from_the_emitter_and_a_zero_sized_rectangle_launches_at_the_offset_at_the_source_depth()
    {
        GameObject? source = null;
        var (host, emitter) = WithEmitter(e =>
        {
            e.numParticlePerEmit = 6;
            e.emitPosOffset = new Vector2(1.5f, -2f);
            e.startColor = new Color(1, 0, 0);
            e.endColor = new Color(0, 0, 1, 0);
            e.minSpeed = new Vector2(-1, 2);
            e.maxSpeed = new Vector2(1, 3);
            e.scaleRange = new Vector2(0.5f, 2f);
            e.gravity = new Vector2(0, -3);
            e.rotateSpeedRange = new Vector2(-4, 4);
            e.life = 1f;
            e.lifeVariation = 0.5f;
            e.emitInterval = 0.25f;
        }, frameTime: 0.25f, more: en =>
        {
            source = en.Create("source");
            // X and Y differ from the offset on purpose: only the depth of 2.5 may turn up in the
            // particles' positions.
            source.Position = new Vector3(7, 7, 2.5f);
        });
        // Set after the host has started, because configure runs before the source object is
        // created.
        emitter.sourceObj = source;
        host.Step();
        Assert.Equal(6, emitter.ParticlePool.Count);
        // The burst fell in the frame just run, so the particles have not moved, aged or felt
        // gravity and still show their launch values.
        foreach (var p in emitter.ParticlePool)
        {
            Assert.Equal(new Vector3(1.5f, -2f, 2.5f), p.GameObject.LocalPosition);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), p.GameObject.LocalScale);
            Assert.True(p.GameObject.ActiveSelf);
            Assert.InRange(p.speed.X, -1, 1);
            Assert.InRange(p.speed.Y, 2, 3);
            Assert.InRange(p.rotateValue, -4, 4);
            // The variation only adds to the life: 1 plus up to 0.5, never less than 1.
            Assert.InRange(p.Life, 1f, 1.5f);
            // The scale range is not drawn from at random; its X is the scale at birth and its Y
            // the scale at death.
            Assert.Equal((0.5f, 2f), (p.startScale, p.endScale));
            Assert.Equal(new Vector2(0, -3), p.gravity);
            Assert.Equal(new Color(0, 0, 1, 0), p.endColor);
        }
        Assert.True(emitter.ParticlePool.Select(p => p.speed).Distinct().Count() > 1); // each draws its own
    }

    /// <summary>
    /// Reordering the draws inside the emitter would change every seeded run, so the order is
    /// pinned here by exact equality with a second generator.
    /// </summary>
    [Fact]
    public void Launch_draws_velocity_spin_life_and_place_from_the_shared_generator_in_that_order()
    {
        var (host, emitter) = WithEmitter(e =>
        {
            e.minSpeed = new Vector2(-1, -2);
            e.maxSpeed = new Vector2(1, 2);
            e.rotateSpeedRange = new Vector2(-5, 5);
            e.lifeVariation = 2f;
            e.emitWidth = 4;
            e.emitHeight = 6;
            e.emitInterval = 0.25f;
        }, frameTime: 0.25f);
        // Replay the generator from the state it will have at the launch.
        var replay = new GameRandom(7);
        // The replay matches only as long as nothing else draws from the host's generator, seeded
        // with 7 by WithEmitter, before this first burst.
        host.Step();
        var p = Assert.Single(emitter.ParticlePool);
        // Tuple elements are evaluated left to right, so their order here is the draw order. The
        // place is centred on the emitter: a width of 4 gives -2 to 2, a height of 6 gives -3 to
        // 3.
        var expected = (vx: replay.Range(-1f, 1f), vy: replay.Range(-2f, 2f), spin: replay.Range(-5f, 5f),
            life: 1f + replay.Value * 2f, x: replay.Range(-2f, 2f), y: replay.Range(-3f, 3f));
        Assert.Equal(new Vector2(expected.vx, expected.vy), p.speed);
        Assert.Equal(expected.spin, p.rotateValue);
        Assert.Equal(expected.life, p.Life);
        Assert.Equal(new Vector3(expected.x, expected.y, 0), p.GameObject.LocalPosition);
    }

    /// <summary>
    /// A frame of 0.125 s gives eight steps to a life of 1 s, so age 0.5 falls exactly on a frame
    /// and the blended colour can be compared without tolerance.
    /// </summary>
    [Fact]
    public void A_particle_rises_slows_and_falls_and_at_half_its_life_shows_the_midpoint_colour_and_scale()
    {
        var (host, emitter) = WithEmitter(e =>
        {
            e.emitInterval = 0.125f;
            e.maxNumParticles = 1;
            e.minSpeed = e.maxSpeed = new Vector2(0, 5);
            e.gravity = new Vector2(0, -9.8f);
            e.startColor = new Color(1, 0, 0, 1);
            e.endColor = new Color(0, 0, 1, 0);
            e.scaleRange = new Vector2(1, 3);
        }, frameTime: 0.125f);
        host.Step();
        var p = Assert.Single(emitter.ParticlePool);
        var go = p.GameObject;
        Assert.Equal(0f, go.Position.Y);
        host.Step(2); // each move uses the velocity from before that frame's gravity
        Assert.Equal((5f + (5f - 9.8f * 0.125f)) * 0.125f, go.Position.Y, 5);
        host.Step(3); // five frames: the fifth blended at age 0.5
        var sprite = go.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), sprite.Color);
        Assert.Equal(2f, go.LocalScale.X, 5);
        Assert.Equal(new Vector3(2, 2, 2), go.LocalScale);

        // The first five moves use upward speeds of 5, 3.775, 2.55, 1.325 and 0.1, about 1.59
        // units in all. The sixth uses -1.125, so the fall begins inside the loop.
        float peak = go.Position.Y;
        float last = peak;
        bool fell = false;
        while (p.IsAlive)
        {
            host.Step();
            // Stops at the first dead frame: with a burst every frame and a pool of one, another
            // step could launch the same particle again.
            if (!p.IsAlive) break;
            peak = Math.Max(peak, go.Position.Y);
            fell |= go.Position.Y < last;
            last = go.Position.Y;
        }
        Assert.True(peak > 1f && fell);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0f, p.LifeTimer);
    }

    /// <summary>
    /// Spin is added once per frame and not scaled by the frame time, so one second turns the
    /// particle by 120 at 60 frames per second but by 60 at 30.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_particle_turns_by_its_spin_every_frame_whatever_the_frame_rate(int fps)
    {
        var (host, emitter) = WithEmitter(e =>
        {
            e.rotateSpeedRange = new Vector2(2, 2);
            e.life = 5;
        }, frameTime: 1f / fps);
        // Waits for the first launch so that the measured second starts with an unturned particle;
        // its life of 5 s outlasts the measurement.
        host.RunUntil(() => emitter.ParticlePool.Count > 0);
        var p = emitter.ParticlePool[0];
        host.Seconds(1f);
        Assert.Equal(2f * fps, p.GameObject.LocalRotation, 3);
    }

    /// <summary>
    /// The label of each case doubles as the assertion message, so a failure names the setting that
    /// caused it.
    /// </summary>
    public static TheoryData<string, Action<ParticleEmitter2D>> BadSettings => new()
    {
        { "no particles per burst", e => e.numParticlePerEmit = 0 },
        { "negative particles per burst", e => e.numParticlePerEmit = -3 },
        { "a pool limit of zero", e => e.maxNumParticles = 0 },
        { "a negative pool limit", e => e.maxNumParticles = -5 },
        { "no template", e => e.particleSprite = null },
    };

    /// <summary>
    /// Bursts are still counted when they launch nothing. Three seconds hold six intervals of 0.5
    /// s, and asking for at least five leaves room for one that slips past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_that_can_launch_nothing_launch_nothing_and_raise_no_error(string what, Action<ParticleEmitter2D> bad)
    {
        var (host, emitter) = WithEmitter(bad);
        host.Seconds(3);
        Assert.True(emitter.ParticlePool.Count == 0, what);
        Assert.True(emitter.BurstCount >= 5, what);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// Zero life still gives one visible frame: the particle is alive after its launch and dies on
    /// the next step.
    /// </summary>
    [Fact]
    public void A_particle_with_no_life_and_an_emitter_with_no_rectangle_or_size_fly_without_error()
    {
        var (host, emitter) = WithEmitter(e =>
        {
            e.life = 0;
            e.scaleRange = Vector2.Zero;
            e.emitPosOffset = new Vector2(-1, 1);
            e.emitInterval = 0.25f;
            e.maxNumParticles = 1;
        }, frameTime: 0.25f);
        host.Step();
        var p = Assert.Single(emitter.ParticlePool);
        Assert.True(p.IsAlive);
        Assert.Equal(Vector3.Zero, p.GameObject.LocalScale);
        host.Step(); // its first frame of flight is its last
        Assert.False(p.IsAlive);
        Assert.Equal(new Vector3(-1, 1, 0), p.GameObject.LocalPosition);
        host.Step(2); // dead again each frame, so reused by every burst
        Assert.Single(emitter.ParticlePool);
        // Age divided by a life of zero would be 0/0, which is NaN in floating point and would
        // spread into the blended colour.
        Assert.All(new[] { p.Sprite!.Color.R, p.Sprite.Color.A }, v => Assert.False(float.IsNaN(v)));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// The emitter is moved, turned and scaled so that local and world values differ; comparing
    /// world values then shows that the parent's transform reaches each picture.
    /// </summary>
    [Fact]
    public void The_emitter_draws_each_live_particle_once_where_it_is_and_moving_the_emitter_carries_them()
    {
        var (host, emitter) = WithEmitter(e =>
        {
            e.numParticlePerEmit = 3;
            e.emitWidth = 2;
            e.minSpeed = new Vector2(1, 0);
            e.maxSpeed = new Vector2(2, 1);
            e.rotateSpeedRange = new Vector2(1, 3);
            e.scaleRange = new Vector2(1, 0.5f);
            e.startColor = e.endColor = new Color(0, 1, 0, 0.8f);
            e.life = 3;
        }, frameTime: 0.25f);
        var go = emitter.GameObject;
        go.Position = new Vector3(2, 1, 0);
        go.LocalRotation = 90;
        go.LocalScale = new Vector3(2, 2, 1);
        // One second at the 0.5 s interval gives two bursts of three, and a life of 3 s keeps all
        // six alive.
        host.Step(4);
        Assert.Equal(6, emitter.ParticlePool.Count);
        // The emitter takes the layer of the template's sprite, since it draws on the particles'
        // behalf.
        Assert.Equal(Layers.Front, emitter.Layer);

        var canvas = new RecordingCanvas();
        host.Engine.Draw(canvas);
        Assert.Equal(6, canvas.Pictures.Count); // the particles' own sprites do not draw a second time
        // Pictures are matched to particles by index, so this also requires drawing in pool order.
        for (int i = 0; i < 6; i++)
        {
            var pgo = emitter.ParticlePool[i].GameObject;
            var (_, center, scale, rotation, tint) = canvas.Pictures[i];
            Assert.True(Vector2.Distance(pgo.Position2, center) < 1e-4f);
            Assert.Equal(pgo.LossyScale.X, scale.X, 4);
            Assert.Equal(pgo.Rotation, rotation, 3);
            Assert.Equal(new Color(0, 1, 0, 0.8f), tint);
        }

        var before = emitter.ParticlePool[0].GameObject.Position;
        go.Position += new Vector3(-3, 0, 0);
        Assert.Equal(before.X - 3, emitter.ParticlePool[0].GameObject.Position.X, 4);

        go.SetActive(false);
        // The canvas keeps what was drawn before, so it must be emptied for the second draw to be
        // judged alone.
        canvas.Pictures.Clear();
        host.Engine.Draw(canvas);
        Assert.Empty(canvas.Pictures);
    }
}
