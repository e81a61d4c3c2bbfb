/*
 * Checks the tap gauge that speeds up the saw and overheats it when full. Two theories test the
 * tap arithmetic directly; the other tests drive a production line with the gauge on a canvas,
 * either by reporting a held touch each frame or by pushing fill values straight into the saw.
 * GaugeLine.Start builds that line and swaps in recording haptics, because a registered tap is
 * observed through the vibration it plays. The saw's OverheatProgress carries the fill from the
 * gauge to the acceleration, tint and heat stages.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Vibration;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Production;

public sealed class GaugeTests
{
    /// <summary>
    /// The values fit a straight line from 20 taps at level 1 to 75 at the last row, cut down to a
    /// whole number: level 2 of 30 gives 20 + 55/29 = 21.9, so 21. Levels past the last row stay at
    /// 75, and a table of one row, which has no slope, gives 20.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 20)]
    [InlineData(2, 30, 21)]
    [InlineData(16, 30, 48)]
    [InlineData(30, 30, 75)]
    [InlineData(45, 30, 75)]
    [InlineData(3, 1, 20)]
    public void A_stronger_saw_needs_more_taps_to_fill_the_gauge(int level, int rows, int maxTap)
    {
        Assert.Equal(maxTap, CSUIAutoClick.MaxTapAt(level, rows));
    }

    /// <summary>
    /// The result is the fill divided by the step, rounded, plus one. For instance 0.149 / 0.05 is
    /// 2.98, which rounds to 3 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 1)]
    [InlineData(0.125f, 0.05f, 3)]
    [InlineData(0.149f, 0.05f, 4)]
    [InlineData(0.375f, 0.25f, 3)] // 1.5 steps go up to 2
    [InlineData(0.625f, 0.25f, 3)] // 2.5 steps go down to 2
    [InlineData(0.875f, 0.25f, 5)]
    public void A_tap_heads_for_the_step_after_the_nearest_one_halves_to_even(float fill, float step, int countTap)
    {
        Assert.Equal(countTap, CSUIAutoClick.NextCountTap(fill, step));
    }

    [Fact]
    public void Holding_registers_at_most_ten_taps_a_second_and_the_gauge_falls_back_after_the_release()
    {
        using var line = GaugeLine.Start();
        var taps = line.Hold(seconds: 1f);

        Assert.InRange(taps, 9, 10);
        // Twenty taps to fill the gauge make one tap worth 1/20 = 0.05, the step that the fill
        // limits below rely on.
        Assert.Equal(20, line.Gauge.MaxTap);
        // The fill never runs ahead of the taps: one step of 0.05 per tap at most, and no faster than 0.35 a second.
        Assert.InRange(line.Gauge.Fill, 0.25f, 0.36f);
        Assert.Equal(line.Gauge.Fill, line.Saw.OverheatProgress.Value, 4);
        // The gauge grows by up to a quarter with its fill: at 0.35 the scale is 1.0875.
        var scale = 1f + 0.25f * line.Gauge.Fill;
        Assert.Equal(scale, line.Gauge.Root!.LocalScale.X, 2);

        // The fall is measured from half a second after the release, so any rise or pause left
        // over from the hold does not blur the rate of 0.15 a second.
        line.Host.StepSeconds(0.5f);
        var falling = line.Gauge.Fill;
        line.Host.StepSeconds(1f);
        Assert.Equal(falling - 0.15f, line.Gauge.Fill, 0.005f);
        // Three more seconds would take off 0.45, more than the gauge can still hold, so the fill
        // must stop at exactly zero and not go below it.
        line.Host.StepSeconds(3f);
        Assert.Equal(0f, line.Gauge.Fill);
        Assert.False(line.Saw.IsAccelerated.Value);
        Assert.Empty(line.Host.Errors);
    }

    [Fact]
    public void A_full_gauge_overheats_the_saw_ignores_taps_and_works_again_once_cooled_below_a_third()
    {
        using var line = GaugeLine.Start();
        var overheat = line.Saw.GetComponent<SawOverheatTypeObjects>()!;
        // The condition itself reports the touch, so the hold is repeated each time the condition
        // is checked until the gauge fills.
        line.Host.StepUntil(() =>
        {
            line.Host.Input.OnInputHold.Execute(Vector3.Zero);
            return line.Gauge.IsFull.Value;
        }, "the gauge is full");

        Assert.True(line.Saw.IsOverheated.Value);
        Assert.True(line.Gauge.IsMaxEffectShown);
        Assert.True(overheat[OverheatType.Hard]!.ActiveSelf);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), line.Material.EmissionColor);

        line.Host.StepSeconds(0.5f);
        Assert.False(line.Saw.IsAccelerated.Value);
        Assert.Equal(0, line.Hold(seconds: 1f));

        // Counted after the ignored hold, so that the one extra vibration found below can come
        // only from the gauge cooling down.
        var vibrations = line.Vibrations;
        line.Host.StepUntil(() => !line.Gauge.IsFull.Value, "the gauge cools", maxFrames: 8 * 60);
        // The gauge is released just under 0.3, and the narrow range shows that this happens soon
        // after the threshold is crossed.
        Assert.InRange(line.Gauge.Fill, 0.29f, 0.3f);
        Assert.False(line.Saw.IsOverheated.Value);
        Assert.False(line.Gauge.IsMaxEffectShown);
        Assert.False(overheat[OverheatType.Hard]!.ActiveSelf);
        Assert.Equal(vibrations + 1, line.Vibrations);
        Assert.True(line.Hold(seconds: 0.5f) > 0);
        Assert.Empty(line.Host.Errors);
    }

    /// <summary>
    /// Fills are pushed in order, since the outcome depends on the way there. At exactly 0.3 the
    /// acceleration keeps its state: on after 0.31, off after 0.29. Likewise 0.52 alone shows no
    /// stage but keeps Easy after 0.6. The tint is twice the fill above 0.5, so 0.7 gives 0.4,
    /// while at exactly 0.5 the last tint remains.
    /// </summary>
    [Theory]
    [InlineData("0.31", true, OverheatType.None, 0f)]
    [InlineData("0.31 0.3", true, OverheatType.None, 0f)]
    [InlineData("0.29 0.3", false, OverheatType.None, 0f)]
    [InlineData("0.31 0.29", false, OverheatType.None, 0f)]
    [InlineData("0.52", true, OverheatType.None, 0.04f)]
    [InlineData("0.6", true, OverheatType.Easy, 0.2f)]
    [InlineData("0.6 0.52", true, OverheatType.Easy, 0.04f)]
    [InlineData("0.6 0.5", true, OverheatType.None, 0.2f)]
    [InlineData("0.9", true, OverheatType.Normal, 0.8f)]
    [InlineData("0.9 0.7", true, OverheatType.Easy, 0.4f)]
    public void The_fill_accelerates_tints_and_heats_the_saw_by_its_thresholds(string fills, bool accelerated, OverheatType stage, float tint)
    {
        using var line = GaugeLine.Start();
        // The invariant culture keeps the point a decimal separator on machines whose locale uses
        // a comma.
        foreach (var fill in fills.Split(' ')) line.Saw.OverheatProgress.OnNext(float.Parse(fill, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(accelerated, line.Saw.IsAccelerated.Value);
        var overheat = line.Saw.GetComponent<SawOverheatTypeObjects>()!;
        // Checks all the types, so a stage left on from an earlier fill would fail too.
        foreach (var type in overheat.Types) Assert.Equal(type == stage, overheat[type]!.ActiveSelf);
        // Red stays full while green and blue drop by the tint, so a tint of 0.2 gives (1, 0.8,
        // 0.8).
        Assert.Equal(new Color(1f, 1f - tint, 1f - tint, 1f), line.Material.EmissionColor, ColorComparer.Instance);
        Assert.Equal(tint, line.Material.GetFloat("_FlatRimSize"), 4);
        Assert.Equal(tint, line.Material.GetFloat("_FlatRimLightAlign"), 4);
    }

    [Fact]
    public void While_overheated_the_tint_fades_with_the_fill_from_red_at_full_to_none_at_a_third()
    {
        using var line = GaugeLine.Start();
        line.Saw.OverheatProgress.OnNext(0.9f);
        line.Saw.IsOverheated.OnNext(true);

        // While overheated the tint runs from 0 at 0.3 to 1 at full: (0.65 - 0.3) / 0.7 = 0.5. The
        // same fill would accelerate a saw that is not overheated.
        line.Saw.OverheatProgress.OnNext(0.65f);
        Assert.False(line.Saw.IsAccelerated.Value);
        Assert.Equal(0.5f, line.Material.GetFloat("_FlatRimSize"), 4);
        Assert.True(line.Saw.GetComponent<SawOverheatTypeObjects>()![OverheatType.Hard]!.ActiveSelf);
        // Below 0.3 the formula would go negative, so the tint must stop at none, which leaves
        // plain white.
        line.Saw.OverheatProgress.OnNext(0.2f);
        Assert.Equal(Color.White, line.Material.EmissionColor);
    }

    [Theory]
    [InlineData("map")]
    [InlineData("speed reward")]
    public void No_tap_registers_with_the_map_shown_or_during_the_speed_reward(string blocker)
    {
        using var line = GaugeLine.Start();
        var reward = line.Host.World.RewardBonusLevel;
        if (blocker == "map") line.Host.World.MapService.IsShowMap.Value = true;
        else
        {
            reward.BonusRewardLevelType = BonusRewardLevelType.Third;
            reward.Activate.Execute(Unit.Default);
            Assert.True(line.Gauge.IsBoostEffectShown);
        }

        Assert.Equal(0, line.Hold(seconds: 1f));
        Assert.Equal(0f, line.Gauge.Fill);

        // Both blockers are lifted whichever one was set, so in the map case the reward is
        // deactivated without having been activated.
        reward.Deactivate.Execute(Unit.Default);
        line.Host.World.MapService.IsShowMap.Value = false;
        Assert.False(line.Gauge.IsBoostEffectShown);
        Assert.True(line.Hold(seconds: 0.5f) > 0);
    }

    /// <summary>The production line with the HUD's gauge, vibrations on and recorded so that taps can be counted.</summary>
    private sealed class GaugeLine : IDisposable
    {
        private GaugeLine(ProductionHost host, CUIAutoTap gauge)
        {
            Host = host;
            Gauge = gauge;
        }

        public ProductionHost Host { get; }

        public CUIAutoTap Gauge { get; }

        public CSaw Saw => (CSaw)Host.World.Saw!;

        public Sawmill.Engine.Rendering.Material Material => Saw.SawEffectMediator!.Material!;

        /// <summary>Vibrations played so far.</summary>
        public int Vibrations => _haptics.Requests.Count(r => r.Kind == HapticRequestKind.Preset);

        /// <summary>
        /// Counting presets equals counting taps only while nothing else vibrates; the end of an
        /// overheat also plays one.
        /// </summary>
        private readonly RecordingHaptics _haptics = new(supportsPresets: true);

        /// <summary>
        /// Vibrations are switched on because taps are counted through them. The recorder is
        /// installed after the two frames that settle the gauge, so whatever the setup plays is not
        /// counted.
        /// </summary>
        public static GaugeLine Start()
        {
            var host = new ProductionHost();
            host.Start();
            M.Vibrations!.VibrationsEnabled.Value = true;
            var hud = RectTransform.CreateNode("HUD");
            hud.SceneObject.AddComponent<Canvas>();
            var gauge = AutoTapWidget.Build(hud);
            host.Step(2);
            var line = new GaugeLine(host, gauge);
            M.Vibrations.Haptics = line._haptics;
            return line;
        }

        /// <summary>Reports the touch as held every frame; the number of taps that registered.</summary>
        public int Hold(float seconds)
        {
            var before = Vibrations;
            // Assumes 60 frames a second, so half a second is 30 frames. Rounding absorbs float
            // error in the product.
            for (var frame = 0; frame < MathF.Round(seconds * 60f); frame++)
            {
                Host.Input.OnInputHold.Execute(Vector3.Zero);
                Host.Step();
            }
            return Vibrations - before;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Treats colours as equal when all four channels differ by less than 0.0001, since the tint
    /// arithmetic does not give exact floats.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public static readonly ColorComparer Instance = new();

        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;

        /// <summary>
        /// Equal items must share a hash code, and nearly equal colours cannot be sorted reliably
        /// into buckets, so they all get the same one.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
