/*
 * Checks a single city building without the production systems: how its bar count turns into
 * blend-shape weights, lock and unlock markers, a progress label and finish notifications. Fixture
 * wires a building to a small mesh and its helper components, and Build puts it through one update
 * at a given bar count. The tests then read the scene objects the building has changed.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.City;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.City;

public sealed class CityBuildingTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { IsDebugBuild = true });

    public void Dispose() => _runtime.Dispose();

    /// <summary>A building with a stage mesh of the given shape count, markers and a label.</summary>
    private sealed class Fixture
    {
        public readonly CCityBuilding Building;
        public readonly Mesh Mesh = new("stages");
        public readonly SceneObject Lock = new("lock");
        public readonly SceneObject Unlock = new("unlock");
        public readonly SceneObject Background = new("label");
        public readonly Transform Fill = new SceneObject("fill").Transform;
        public readonly Label Text;

        public Fixture(int maxBar, int shapes = 3)
        {
            // Three vertices are enough, and each blend shape below needs a delta for each of
            // them.
            Mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
            for (var i = 0; i < shapes; i++) Mesh.AddBlendShape("stage" + i, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
            var root = new SceneObject("building");
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh;
            var visual = new SceneObject("visual", root.Transform).AddComponent<CCityVisual>();
            visual.Configure(Lock, Unlock);
            Text = RectTransform.CreateNode("text").SceneObject.AddComponent<Label>();
            var progress = new SceneObject("progress", root.Transform).AddComponent<CCityBuildingProgress>();
            progress.Configure(Text, Fill, Background);
            Building = root.AddComponent<CCityBuilding>();
            Building.Configure(maxBar, 50, renderer, visual, progress, null);
        }

        public float[] Weights() => Enumerable.Range(0, Mesh.BlendShapeCount).Select(Mesh.GetBlendShapeWeight).ToArray();

        /// <summary>
        /// Performs one building update by hand. The bar count is set first because the four calls
        /// after it work from it.
        /// </summary>
        public void Build(int bars)
        {
            Building.CurrentBar = bars;
            Building.UpdateProgress();
            Building.SetBlendShape();
            Building.CheckIsBuildFinished();
            Building.UpdateVisual();
        }
    }

    /// <summary>
    /// Each stage covers an equal share of the bars, and its weight falls from 100 to 0. With 10
    /// bars and 3 stages a share is 10/3, so 5 bars finish the first stage and half of the second:
    /// 0, 50, 100. A building of size 0 keeps its weights at 100.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 0, new[] { 100f, 100f, 100f })]
    [InlineData(10, 3, 5, new[] { 0f, 50f, 100f })]
    [InlineData(10, 3, 10, new[] { 0f, 0f, 0f })]
    [InlineData(8, 2, 2, new[] { 50f, 100f })]
    [InlineData(8, 1, 6, new[] { 25f })]
    [InlineData(0, 2, 0, new[] { 100f, 100f })]
    public void The_stages_dissolve_one_after_another(int maxBar, int shapes, int bars, float[] weights)
    {
        var f = new Fixture(maxBar, shapes);
        f.Build(bars);
        // Shares such as 10/3 are not exact in floating point, hence the tolerance.
        Assert.Equal(weights, f.Weights(), (a, b) => Math.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void A_fresh_building_shows_every_stage_the_lock_and_no_label()
    {
        var f = new Fixture(10);
        // Build has not been called, so this is the state that Configure alone leaves behind.
        Assert.Equal([100f, 100f, 100f], f.Weights());
        Assert.True(f.Lock.ActiveSelf);
        Assert.False(f.Unlock.ActiveSelf);
        Assert.False(f.Background.ActiveSelf);
    }

    /// <summary>
    /// The label is hidden at both ends of the range, yet its text and fill are still brought up to
    /// date, as "10/10" with a full bar shows.
    /// </summary>
    [Theory]
    [InlineData(3, true, "3/10", 0.3f)]
    [InlineData(0, false, "0/10", 0f)]
    [InlineData(10, false, "10/10", 1f)]
    public void The_label_shows_only_a_partly_built_building(int bars, bool shown, string text, float fill)
    {
        var f = new Fixture(10);
        f.Build(bars);
        Assert.Equal(shown, f.Background.ActiveSelf);
        Assert.Equal(shown, f.Building.BuildingProgress!.IsShowProgress);
        Assert.Equal(text, f.Text.Text);
        Assert.Equal(fill, f.Fill.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void The_unlock_marker_latches_once_the_first_bar_is_in()
    {
        var f = new Fixture(10);
        f.Build(1);
        Assert.False(f.Lock.ActiveSelf);
        Assert.True(f.Unlock.ActiveSelf);
        // Someone else switching the markers is not fought on every tick.
        f.Unlock.SetActive(false);
        f.Build(2);
        Assert.False(f.Unlock.ActiveSelf);
    }

    /// <summary>
    /// Two checks run, one inside Build and one after it. A finished building notifies both times
    /// although its state no longer changes, so subscribers must cope with repeats. A building of
    /// size 0 counts as finished with no bars.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 0)]
    [InlineData(10, 10, 2)]
    [InlineData(0, 0, 2)]
    public void Finishing_notifies_at_every_check_while_finished(int maxBar, int bars, int notifications)
    {
        var f = new Fixture(maxBar);
        var seen = 0;
        // The property hands its current value to a new subscriber, and Skip(1) keeps that one out
        // of the count.
        using var _ = f.Building.IsBuildFinished.Skip(1).Subscribe(_ => seen++);
        f.Build(bars);
        f.Building.CheckIsBuildFinished();
        Assert.Equal(notifications, seen);
    }
}
