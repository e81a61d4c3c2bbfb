/*
 * Checks the managers that run a level: MWorld, which loads it and holds its services, and MInput,
 * which turns the pointer into start, hold and end commands while MGame has a round running. Level
 * tests build a template, hand it over through M.Config and read back the resulting chain of
 * cities. Input tests feed one pointer state per frame and compare the commands logged. CoreHost
 * drives the frames throughout and must exist before anything is spawned.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.DataContainers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Core;

public sealed class WorldManagerTests
{
    /// <summary>
    /// Each city is stored with the one that follows it. The last has no follower and so no entry,
    /// which is why a single city gives an empty chain.
    /// </summary>
    [Theory]
    [InlineData("Gold Fruit Sushi", "Gold>Fruit Fruit>Sushi")]
    [InlineData("Gold", "")]
    [InlineData("", "")]
    [InlineData("Candy Gem Gold Fruit", "Candy>Gem Gem>Gold Gold>Fruit")]
    public void Loading_the_level_fills_the_chain_of_cities(string order, string expected)
    {
        using var host = new CoreHost();
        var world = LoadWorld(order);

        Assert.True(world.Level!.SceneObject.ActiveInHierarchy);
        Assert.Equal(expected, Chain(world));
    }

    [Fact]
    public void Loading_again_replaces_the_level_and_starts_the_chain_afresh()
    {
        using var host = new CoreHost();
        var world = LoadWorld("Gold Fruit Sushi");
        var first = world.Level!;
        // A null entry is enough, since the test only looks at whether loading again empties the
        // list.
        world.Sliced.Add(null!);

        Assert.True(world.LoadLevel().IsCompletedSuccessfully);
        host.Step();

        Assert.True(first.SceneObject.IsDestroyed);
        Assert.NotSame(first, world.Level);
        Assert.Empty(world.Sliced);
        Assert.Equal("Gold>Fruit Fruit>Sushi", Chain(world));
    }

    [Fact]
    public void The_world_services_exist_from_the_initialisation_and_the_ad_bonus_state_follows_its_commands()
    {
        using var host = new CoreHost();
        var world = CoreHost.Spawn<MWorld>();
        var seen = new List<bool>();
        // The state is read inside the callback, so the list records what a subscriber finds at
        // that moment rather than the state after the call.
        world.RewardBonusLevel.Activate.Subscribe(_ => seen.Add(world.RewardBonusLevel.IsActive));

        world.RewardBonusLevel.Activate.Execute(Unit.Default);
        world.RewardBonusLevel.Deactivate.Execute(Unit.Default);

        Assert.Same(world, Managers.Resolve<MWorld>());
        Assert.Equal([true], seen); // the state changes before any other subscriber hears of it
        Assert.False(world.RewardBonusLevel.IsActive);
        Assert.Equal(BonusRewardLevelType.First, world.RewardBonusLevel.BonusRewardLevelType);
        Assert.False(world.MapService.IsShowMap.Value);
        Assert.Equal("soft_currency", world.RouletteService.GetRewardEventName(RouletteRewardType.SoftCurrency));
        // A number outside the enum must give an empty name rather than throw.
        Assert.Equal("", world.RouletteService.GetRewardEventName((RouletteRewardType)77));
    }

    // Each step: pointer position and pressed state fed before a frame → the commands that frame produced.
    [Theory]
    [InlineData("no round", "500,500 down; 500,500 down; 500,500 up", "")]
    [InlineData("", "500,500 down; 500,500 down; 510,500 down; 510,500 down; 510,500 up", "start hold hold hold end")]
    [InlineData("", "100,100 down; 500,500 down; 500,500 up", "hold end")]   // begun over the panel
    [InlineData("", "500,500 down; 100,100 down; 500,500 down; 100,100 up", "start hold")] // ignored while over it
    [InlineData("finish", "500,500 down; 500,500 up", "")]
    public void Input_reports_the_first_touch_outside_the_interface_while_a_round_runs(string round, string steps, string expected)
    {
        using var host = new CoreHost();
        var ui = UiSystem.Get(host.Runtime);
        ui.SetScreenSize(1080, 1920);
        var canvas = RectTransform.CreateNode("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var panel = RectTransform.CreateNode("panel", canvas);
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.SizeDelta = new Vector2(400f, 400f);
        // Canvas heights count up from the bottom, but the pointer's Y counts down from the top.
        // Pointer 100,100 is therefore at height 1820 and lies on the panel, while 500,500 is
        // clear of it.
        panel.AnchoredPosition = new Vector2(0f, 1920f - 200f); // the top-left corner of the window
        panel.SceneObject.AddComponent<Image>();
        var game = CoreHost.Spawn<MGame>();
        var input = CoreHost.Spawn<MInput>();
        var log = new List<string>();
        input.OnInputStart.Subscribe(_ => log.Add("start"));
        input.OnInputHold.Subscribe(_ => log.Add("hold"));
        input.OnInputEnd.Subscribe(_ => log.Add("end"));
        // One frame runs before the round commands, so both managers are up when the round starts.
        host.Step();
        if (round != "no round") game.OnRoundStarted.Execute(Unit.Default);
        if (round == "finish") game.OnRoundFinished.Execute(true);

        foreach (var step in steps.Split("; "))
        {
            // One frame follows each pointer state, so a step yields at most the commands of one
            // frame. A press begun on the panel gives no start but still a hold once outside it; a
            // release over the panel gives no end.
            var (position, pressed) = (step.Split(' ')[0].Split(','), step.EndsWith("down", StringComparison.Ordinal));
            host.Runtime.Input.SetPointer(new Vector2(float.Parse(position[0]), float.Parse(position[1])), pressed);
            host.Step();
        }

        Assert.Equal(expected, string.Join(" ", log));
        // Input is enabled only in the cases with an empty round, where a round has started and
        // not finished.
        Assert.Equal(round is "", input.IsEnabled.Value);
    }

    [Fact]
    public void Input_carries_the_screen_position()
    {
        using var host = new CoreHost();
        var game = CoreHost.Spawn<MGame>();
        var input = CoreHost.Spawn<MInput>();
        var positions = new List<Vector3>();
        input.OnInputStart.Subscribe(positions.Add);
        host.Step();
        game.OnRoundStarted.Execute(Unit.Default);

        host.Runtime.Input.SetPointer(new Vector2(320f, 640f), true);
        host.Step();

        Assert.Equal([new Vector3(320f, 640f, 0f)], positions);
    }

    private static MWorld LoadWorld(string order)
    {
        var template = new SceneObject("Level");
        // The template is inactive, so the check for an active level proves that loading switches
        // it on.
        template.SetActive(false);
        var level = template.AddComponent<LevelData>();
        // Dropping empty entries turns an empty order into an empty array; otherwise Enum.Parse
        // would throw on the empty string.
        level.SetCityTypesOrder(order.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<CityType>).ToArray());
        // This has to be set before LoadLevel, which takes the level from the configuration.
        M.Config = CoreHost.Spawn<MConfig>(c => c.Levels = new LevelsConfig { LevelData = level });
        var world = CoreHost.Spawn<MWorld>();
        Assert.True(world.LoadLevel().IsCompletedSuccessfully);
        return world;
    }

    private static string Chain(MWorld world) =>
        string.Join(" ", world.MapService.CityTypesOrder.Select(p => $"{p.Key}>{p.Value.Next}"));
}
