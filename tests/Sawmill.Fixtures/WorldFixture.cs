using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Particles;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Slicing;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only scene of the engine's world: logs dropped one after another from one point roll apart along a table
/// and come to rest; then the front log is cut in two, the halves swing open so both cut faces show, and sawdust
/// bursts from the cut; a moment later the scene holds still for the screenshot. The drops and the cut are counted in
/// physics steps, the burst in frames, and a frame advances the scene by at most 1/60 s, so a run shows the same
/// picture however slowly the window draws.
/// </summary>
internal sealed class WorldFixture : IFixture
{
    private const int FramesPerSecond = 60;
    private const int StepsPerSecond = 50;
    private const int LogCount = 6;
    private const int DropEverySteps = 12;
    // 3.5 s: long enough for the last log to stop rolling.
    private const int CutAtStep = 175;
    private const int BurstFrames = 14;
    // Room for the cut to come back from its worker thread.
    private const int ReportFrames = 20;

    private static readonly Color s_sky = Color.FromHex(0xBCD8EC);
    private static readonly Color s_floor = Color.FromHex(0xA9C28A);
    private static readonly Color s_tableTop = Color.FromHex(0xC4A37C);
    private static readonly Color s_tableLegs = Color.FromHex(0x6E4B30);
    private static readonly Color[] s_barks = [Color.FromHex(0x7B4D2C), Color.FromHex(0x8C5B35), Color.FromHex(0x6A4226)];
    private static readonly Color s_cutWood = Color.FromHex(0xF7E0B0);

    private Director? _director;

    public int MinimumFrames =>
        (CutAtStep * FramesPerSecond + StepsPerSecond - 1) / StepsPerSecond + ReportFrames + BurstFrames;

    public string? Unfinished => _director == null ? "the scene was never built" : _director.Unfinished;

    public void Build(GameRuntime runtime)
    {
        runtime.Time.MaximumDeltaTime = 1f / FramesPerSecond;
        runtime.Time.FixedDeltaTime = 1f / StepsPerSecond;
        RenderWorld.For(runtime).AmbientColor = new Color(0.4f, 0.39f, 0.42f);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = s_sky;
        var eye = new Vector3(0f, 7.4f, 5.8f);
        camera.Transform.SetPositionAndRotation(eye, LookRotation(new Vector3(0f, 1.2f, 0.2f) - eye));

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.94f, 0.84f);
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = LookRotation(new Vector3(0.05f, -1f, -0.8f));

        Solid("Floor", MeshBuilder.Quad(new Vector2(16f, 16f)), new Material("Floor", s_floor), Vector3.Zero);
        var table = BuildTable();

        _director = new SceneObject("Director").AddComponent<Director>();
        _director.Table = table;
        _director.Barks = Array.ConvertAll(s_barks, c => new Material("Bark", c));
        // Fresh cut wood stands out from the bark even where the sun only grazes it.
        _director.CutFace = new Material("Cut wood", s_cutWood) { EmissionColor = new Color(0.16f, 0.13f, 0.08f) };
        _director.Sawdust = BuildSawdust();
    }

    private static Table BuildTable()
    {
        var table = new Table(TopY: 1f, Length: 6.4f, Width: 3f);
        var top = Solid("Table", MeshBuilder.Box(new Vector3(table.Width, 0.2f, table.Length)),
            new Material("Table top", s_tableTop), new Vector3(0f, table.TopY - 0.1f, 0f));
        top.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(table.Width, 0.2f, table.Length);

        var legs = new Material("Table legs", s_tableLegs);
        var legHeight = table.TopY - 0.2f;
        var x = table.Width * 0.5f - 0.2f;
        var z = table.Length * 0.5f - 0.25f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Solid("Leg", MeshBuilder.Box(new Vector3(0.2f, legHeight, 0.2f)), legs, new Vector3(sx * x, legHeight * 0.5f, sz * z));
        return table;
    }

    // Parked until the cut: switching it on plays its one burst.
    private static ParticleSystem BuildSawdust()
    {
        var holder = new SceneObject("Sawdust");
        holder.SetActive(false);
        var dust = holder.AddComponent<ParticleSystem>();
        dust.Looping = false;
        dust.Duration = 0.1f;
        dust.EmissionRate = 0f;
        dust.Bursts = [new ParticleBurst(0f, 150)];
        dust.MaxParticles = 150;
        dust.Axis = EmitAxis.Up;
        dust.ConeAngle = 55f;
        dust.StartSpeed = new FloatRange(1.2f, 2.8f);
        dust.StartLifetime = new FloatRange(0.9f, 1.4f);
        dust.StartSize = new FloatRange(0.035f, 0.06f);
        dust.GravityModifier = 0.3f;
        dust.StartColor = Color.FromHex(0xF6DEA8);
        dust.EndColor = Color.FromHex(0xE0B576).WithAlpha(0f);
        dust.EndSizeMultiplier = 0.6f;
        return dust;
    }

    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Transform.LocalPosition = position;
        return renderer;
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>, keeping Y up.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            -f.X, -f.Y, -f.Z, 0f,
            0f, 0f, 0f, 1f));
    }

    private readonly record struct Table(float TopY, float Length, float Width);

    private sealed class LogCut : Sliceable;

    /// <summary>
    /// Brakes a log's spin by a fixed amount every step. Damping alone only slows a rolling body exponentially, so
    /// logs would creep for seconds; a real log on a table stops.
    /// </summary>
    private sealed class RollingResistance : Component
    {
        private const float Braking = 12f;
        private Rigidbody? _body;

        protected override void Start() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            if (_body is not { IsActiveAndEnabled: true, IsKinematic: false } body) return;
            var spin = body.AngularVelocity;
            if (spin == 0f) return;
            var brake = Braking * Time.FixedDeltaTime;
            body.AngularVelocity = MathF.Abs(spin) <= brake ? 0f : spin - MathF.CopySign(brake, spin);
        }
    }

    private sealed record FallenLog(Rigidbody Body, float Radius, float Length);

    /// <summary>Runs the timeline: drops on the physics steps, the cut, then the burst counted in frames.</summary>
    private sealed class Director : Component
    {
        private const float OpenDegrees = 42f;
        private const float Gap = 0.2f;
        private const float RestSpeed = 0.03f;

        private readonly List<FallenLog> _logs = new();
        private readonly Random _random = new(7);
        private int _step;
        private bool _cutStarted;
        private bool _cutDone;
        private int _burstFrames;
        private bool _held;
        private string? _failure;

        public Table Table { get; set; }
        public Material[] Barks { get; set; } = [];
        public Material? CutFace { get; set; }
        public ParticleSystem? Sawdust { get; set; }

        public string? Unfinished =>
            _failure
            ?? (_logs.Count < LogCount ? $"only {_logs.Count} of {LogCount} logs had been dropped"
                : !_cutStarted ? "the logs were still settling"
                : !_cutDone ? "the cut had not come back from its worker"
                : !_held ? "the sawdust had only just burst"
                : null);

        protected override void FixedUpdate()
        {
            _step++;
            if (_logs.Count < LogCount && (_step - 1) % DropEverySteps == 0) Drop();
            if (_step == CutAtStep) CutFrontLog();
        }

        // After the particles have moved this frame, and counted from the first frame they are out, wherever in a
        // frame the cut came back. Once the sawdust has spread, everything holds still for the rest of the run.
        protected override void LateUpdate()
        {
            if (_held || Sawdust is not { ParticleCount: > 0 }) return;
            if (++_burstFrames < BurstFrames) return;
            Runtime.Time.TimeScale = 0f;
            _held = true;
        }

        private void Drop()
        {
            var index = _logs.Count;
            var radius = 0.2f + 0.06f * _random.NextSingle();
            var length = 1.9f + 0.4f * _random.NextSingle();
            var log = new SceneObject($"Log {index}");
            var drop = new Vector3(0.2f * (_random.NextSingle() - 0.5f), Table.TopY + 2.2f, 0.6f + 0.02f * (_random.NextSingle() - 0.5f));
            log.Transform.SetPositionAndRotation(drop, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * _random.NextSingle()));

            var renderer = log.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.CylinderX(radius, length, 28);
            renderer.SharedMaterial = Barks[index % Barks.Length];
            log.AddComponent<CircleCollider>().Radius = radius;
            var body = log.AddComponent<Rigidbody>();
            body.AngularDamping = 2f;
            log.AddComponent<RollingResistance>();
            log.AddComponent<LogCut>().CutFaceMaterial = CutFace;
            _logs.Add(new FallenLog(body, radius, length));
        }

        private void CutFrontLog()
        {
            FallenLog? front = null;
            foreach (var log in _logs)
            {
                var body = log.Body;
                if (!body.IsSleeping && (body.Velocity.Length() > RestSpeed || MathF.Abs(body.AngularVelocity) * log.Radius > RestSpeed))
                    _failure ??= $"{body.Name} was still moving at {body.Velocity} when the cut came";
                // The camera looks down -Z: the front log is nearest it, with nothing in front to hide its halves.
                if (front == null || body.Transform.Position.Z > front.Body.Transform.Position.Z) front = log;
            }

            var target = front!;
            target.Body.IsKinematic = true;
            var cutX = target.Body.Transform.Position.X + 0.12f;
            _cutStarted = true;
            target.Body.GetComponent<LogCut>()!.Slice(new Plane(Vector3.UnitX, -cutX), outcome =>
            {
                _cutDone = true;
                if (!outcome.Sliced)
                {
                    _failure ??= $"the cut at x = {cutX} missed {target.Body.Name}";
                    return;
                }
                // The dust flies from the top of the cut, which the halves swing forward away from.
                var cutTop = outcome.Negative!.Transform.Position with { X = cutX } + new Vector3(0f, target.Radius, 0f);
                Open(outcome.Negative!, -1f, target.Length);
                Open(outcome.Positive!, 1f, target.Length);
                Burst(cutTop);
            });
        }

        /// <summary>
        /// Swings one half about its far end so its cut end comes forward and the cut face turns to the camera. The
        /// halves leave the physics world: they are placed by hand.
        /// </summary>
        private static void Open(SceneObject half, float side, float length)
        {
            half.GetComponent<Rigidbody>()!.Enabled = false;
            half.GetComponent<CircleCollider>()!.Enabled = false;

            var t = half.Transform;
            var centre = t.Position;
            var farEnd = centre + new Vector3(side * length * 0.5f, 0f, 0f);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DegToRad(side * OpenDegrees));
            var nudge = new Vector3(side * Gap * 0.5f, 0f, 0f);
            t.SetPositionAndRotation(farEnd + Vector3.Transform(centre - farEnd, yaw) + nudge, Quaternion.Concatenate(t.Rotation, yaw));
        }

        private void Burst(Vector3 at)
        {
            var dust = Sawdust!;
            dust.Transform.Position = at;
            dust.SceneObject.SetActive(true);
        }
    }
}
