/*
 * Tests utilities that need a running engine: settings singletons, the screenshot and particle
 * helpers, routines, tweens and physics queries. Each test creates its own UtilityHost, builds
 * scene objects in it and moves time on with Step, then reads the scene, the log or the physics
 * state. Body and Press hold the repeated set-up for rigid bodies and key presses. TempFolder
 * supplies real asset files for the settings that are loaded from disk.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Modules.Utilities;
using Kelvane.Modules.Utilities.Extensions;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Particles;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Tweening;

namespace Sawmill.Game.Tests.Foundation.Utilities;

public sealed class UtilityBehaviourTests
{
    private sealed class MissingSettings : ScriptableSingleton<MissingSettings>
    {
        /// <summary>
        /// A counter instead of a flag, so that a hook run twice on the same instance would show as
        /// 2.
        /// </summary>
        public int Created;

        protected override void OnCreate() => Created++;
    }

    private sealed class ShippedSettings : ScriptableSingleton<ShippedSettings>
    {
        /// <summary>
        /// The default differs from the 7 in the asset, so the value read tells whether the file
        /// was used.
        /// </summary>
        public int Speed = 1;
        public bool Created;

        protected override void OnCreate() => Created = true;
    }

    private sealed class BrokenSettings : ScriptableSingleton<BrokenSettings>
    {
        /// <summary>
        /// Must still be 1 after the unreadable asset, which shows that a failed load falls back to
        /// the default.
        /// </summary>
        public int Speed = 1;
    }

    [Fact]
    public void A_settings_asset_that_is_not_shipped_warns_once_and_uses_one_default_instance()
    {
        using var host = new UtilityHost();

        var first = MissingSettings.Instance;
        var second = MissingSettings.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, first.Created);
        // Instance was read twice, yet only one warning may appear.
        Assert.Single(host.Messages(LogLevel.Warning), m => m.Contains("No instance of MissingSettings found, using default values", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shipped_settings_asset_is_read_from_the_resources_and_gets_no_create_hook()
    {
        using var assets = new TempFolder();
        assets.Write("resources/ShippedSettings.json", """{ "Speed": 7 }""");
        // Unreadable in two ways: the number is a word, and the closing brace is missing. The file
        // is named after the settings type, like the one above.
        assets.Write("resources/BrokenSettings.json", """{ "Speed": "fast" """);
        // The files are written before the host starts. Being declared after the folder, the host
        // is also disposed first, so the folder is deleted only once the host has gone.
        using var host = new UtilityHost(assetRoot: assets.Path);

        Assert.Equal(7, ShippedSettings.Instance.Speed);
        Assert.False(ShippedSettings.Instance.Created);
        Assert.Equal(1, BrokenSettings.Instance.Speed);
        Assert.Single(host.Messages(LogLevel.Error), m => m.Contains("resources/BrokenSettings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Screenshot_numbers_its_files_from_two_and_space_pauses_the_game()
    {
        using var host = new UtilityHost();
        new SceneObject("debug").AddComponent<Screenshot>();

        Press(host, Key.Enter);
        Press(host, Key.Space);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        // The frames keep reading input at time scale 0; otherwise the second press could not set
        // the game going again.
        Press(host, Key.Space);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);

        Assert.True(host.Runtime.Platform.ScreenCapture.TryTake(out var file));
        Assert.StartsWith("Screen2_540x960_", file, StringComparison.Ordinal);
        Assert.EndsWith(".png", file, StringComparison.Ordinal);
        Assert.Contains("Screenshot " + file + " saved.", host.Messages(LogLevel.Info));
    }

    [Fact]
    public void DestroyAfterPlay_removes_its_object_once_the_particles_are_done()
    {
        using var host = new UtilityHost();
        var burst = new SceneObject("burst");
        var particles = burst.AddComponent<ParticleSystem>();
        // A looping system would never be done. Without looping, the last particle is gone by
        // about 0.2 + 0.2 = 0.4 seconds, which the eleven steps below must cover.
        particles.Looping = false;
        particles.Duration = 0.2f;
        particles.StartLifetime = 0.2f;
        burst.AddComponent<DestroyAfterPlay>();

        host.Step();
        Assert.True(burst.IsAlive);
        for (var i = 0; i < 10; i++) host.Step();
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void Routines_on_the_manager_wait_for_its_start_and_then_run()
    {
        using var host = new UtilityHost();
        var steps = 0;
        // Counts its own resumptions and never ends by itself, so only Stop can keep the count
        // from growing.
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

#pragma warning disable CS0618 // the deprecated runner is what is under test
        // With no manager there is nothing to run the routine: Run gives null and logs an error
        // instead of throwing.
        Assert.Null(Count().Run());
        Assert.True(host.Log.Contains(RoutineExtension.NoManagerError, LogLevel.Error));

        RoutineManager.Init();
        // The second call must not add another manager; the last assertion finds a single one in
        // the persistent scene.
        RoutineManager.Init();
        var routine = Count().Run();
#pragma warning restore CS0618

        Assert.NotNull(routine);
        host.Step();
        RoutineExtension.Stop(routine!);
        host.Step();
        Assert.Equal(2, steps);
        Assert.Single(host.Runtime.Scenes.PersistentScene.RootObjects, o => o.Name == nameof(RoutineManager));
    }

    [Fact]
    public void Tween_housekeeping_leaves_dead_handles_alone()
    {
        using var host = new UtilityHost();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetDelay(0.5f);
        // 0.1 seconds is still inside the delay of 0.5, so the tween counts as playing while the
        // value has not moved from 0.
        host.Step(0.1f);

        Assert.True(Utils.TweenUtils.IsNowPlaying(tween));
        Utils.TweenUtils.Rewind(tween);
        Assert.False(Utils.TweenUtils.IsNowPlaying(tween));
        Utils.TweenUtils.KillAll(tween, default);
        Assert.False(tween.IsActive);
        Assert.False(TweenExtension.IsActive(tween));
        // The tween was killed above, so completing it must not jump the value to its target of
        // 10.
        Utils.TweenUtils.CompleteAll(tween);
        Assert.Equal(0f, value);

        var sequence = Utils.TweenUtils.RefreshSequence(default);
        Assert.True(sequence.IsActive);
        // Matches 1 + 0.5 × 3 = 2.5.
        Assert.Equal(2.5f, Utils.TweenUtils.DelayedTweenDuration(1f, 0.5f, 3));
    }

    [Fact]
    public void Sphere_queries_find_colliders_draw_lines_and_push_loose_bodies()
    {
        using var host = new UtilityHost();
        var near = Body("near", new Vector3(0f, 0f, 1f), kinematic: false);
        var pinned = Body("pinned", new Vector3(0f, 1f, 0f), kinematic: true);
        Body("far", new Vector3(0f, 0f, 9f), kinematic: false);

        // The 8 is an upper limit on the hits, as the call with 1 further down shows. The body at
        // distance 9 lies outside the radius of 2.
        var found = Utils.PhysicsUtils.OverlapSphere(Vector3.Zero, 8, 2f);

        Assert.Equal(["near", "pinned"], found.Select(c => c.Name).Order());
        var lines = RenderWorld.For(host.Runtime).DebugLines.Lines;
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.Equal(new Color(1f, 0f, 0f, 1f), line.Color));

        Assert.Single(Utils.PhysicsUtils.OverlapSphere(Vector3.Zero, 1, 2f));
        // Null means that no collider was hit at all, while an empty list means that colliders
        // were hit but none had the wanted component.
        Assert.Null(Utils.PhysicsUtils.SphereCastNonAlloc<Rigidbody>(new Vector3(0f, 0f, 20f), 1f, ~0));
        Assert.Empty(Utils.PhysicsUtils.SphereCastNonAlloc<Camera>(Vector3.Zero, 2f, ~0)!);
        Assert.Equal(2, Utils.PhysicsUtils.SphereCastNonAlloc<Rigidbody>(Vector3.Zero, 2f, ~0)!.Count);

        Utils.PhysicsUtils.CreateExplosion(Vector3.Zero, 8, 2f, 50f);
        host.Step(0.02f);
        // The body sits on the positive Z side of the blast and has no gravity, so a positive Z
        // speed can come only from the push. The kinematic one must stay at rest.
        Assert.True(near.Velocity.Z > 0f);
        Assert.Equal(Vector3.Zero, pinned.Velocity);
    }

    [Fact]
    public void The_layer_mask_lists_the_layers_a_layer_collides_with()
    {
        using var host = new UtilityHost();
        var matrix = PhysicsWorld.Current.CollisionMatrix;
        matrix.Set(0, 4, false);

        var mask = Utils.PhysicsUtils.GetPhysicsLayerMask(0);

        Assert.Equal(0, mask & (1 << 4));
        Assert.NotEqual(0, mask & 1);
        // The deactivate layer is missing from the mask although this test never switched it off.
        Assert.Equal(0, mask & (1 << PhysicsWorld.Current.DeactivateLayer));
    }

    private static Rigidbody Body(string name, Vector3 position, bool kinematic)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<CircleCollider>().Radius = 0.25f;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second press of the same
    /// key is seen as a new one. One call therefore takes two frames.
    /// </summary>
    private static void Press(UtilityHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step();
    }
}

/// <summary>A folder of its own under the temp folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path already has its value here, because property initialisers run before the constructor
    /// body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folder.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sawmill-periphery-" + Guid.NewGuid().ToString("N"));

    public void Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        // The name may contain folders, as in "resources/ShippedSettings.json", and writing a file
        // does not create them.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
