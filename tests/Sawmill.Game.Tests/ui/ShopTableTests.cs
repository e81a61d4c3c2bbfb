using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Sawmill.Game.Tests.Ui;

/// <summary>The shop's reactions to the logs on the table, with stand-in logs.</summary>
public sealed class ShopTableTests
{
    private static StartupHost Boot()
    {
        // Stand-in logs drive the shop, so the production line's own systems stay out.
        var host = new StartupHost(systems: StartupHost.HudSystems);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    private static CUIShop Shop(ShopType type) => M.Gui!.TryGet<GameScreen>()!.Mediator.ShopMediator.Shops.Single(s => s.Type == type);

    [Theory]
    [InlineData("2 5 5", 0f)]
    [InlineData("30 30", -1000f)]
    [InlineData("1 2", -1000f)]
    [InlineData("30 30 7 7", 0f)]
    public void The_merge_button_slides_in_while_two_logs_share_a_level_below_thirty(string levels, float x)
    {
        using var host = Boot();
        var merge = Shop(ShopType.Merge);
        foreach (var level in levels.Split(' ').Select(int.Parse)) M.World!.Sliced.Add(new FakeLog(level));
        host.StepFor(0.4f);
        Assert.Equal(x, merge.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void A_full_table_shows_the_add_maximum_until_a_merge_leaves_room()
    {
        using var host = Boot();
        var add = Shop(ShopType.Add);
        var logs = M.World!.Sliced;
        for (var i = 0; i < 3; i++) logs.Add(new FakeLog(1));
        M.Data!.ButtonBuy.Data[ShopType.Add].Value++; // three logs of level 1: 3 > 1 + 1
        Assert.False(add.IsCanClick);
        Assert.True(add.MaxGO.ActiveSelf);

        // The table has already taken the two merged logs away when the merge level changes.
        logs.RemoveAt(0);
        logs.RemoveAt(0);
        M.Data.ButtonBuy.Data[ShopType.Merge].Value++;
        Assert.True(add.IsCanClick);
        Assert.True(add.CostGO.ActiveSelf);

        // With no logs on the table a level change leaves the button as it was.
        logs.Clear();
        add.DisableButton();
        M.Data.ButtonBuy.Data[ShopType.Add].Value++;
        Assert.False(add.IsCanClick);
    }

    // The Merge button slides out only after a purchase has taken the last pair; a second click during the slide
    // used to pay for a merge and raise its level with nothing merged.
    [Fact]
    public void A_merge_purchase_with_no_pair_on_the_table_is_refused_and_the_button_shows_it()
    {
        using var host = new StartupHost(beforeStart: h =>
        {
            h.Runtime.Prefs.SetString(MoneyData.Key, "1000");
            h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6);
            h.Runtime.Prefs.SetString(ProgressData.Key, """{"1":2}""");
        });
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        M.World!.Saw!.IsPaused = true;
        host.StepFor(1.5f);
        var merge = Shop(ShopType.Merge);
        var level = M.Data!.ButtonBuy.Data[ShopType.Merge];
        var money = M.Data.MoneyData.Money;
        Assert.Equal((0f, true, 1000L), (merge.Transform.LocalPosition.X, merge.Button.Interactable, money.Value));

        StartupHost.Click(host, merge.Button.Transform);
        Assert.Equal((2, 975L), (level.Value, money.Value)); // the Merge row 1 price: 25
        StartupHost.Click(host, merge.Button.Transform);
        Assert.Equal((2, 975L), (level.Value, money.Value));
        Assert.False(merge.Button.Interactable);

        // The merged log alone leaves nothing to merge, whatever the money.
        host.StepFor(1f);
        money.Value += 1000;
        Assert.Equal([2], M.World.Sliced.Select(l => l.Level));
        Assert.Equal((-1000f, false), (merge.Transform.LocalPosition.X, merge.Button.Interactable));
        Assert.Empty(host.Errors);
    }

    private sealed class FakeLog(int level) : ISliced
    {
        public int Level { get; } = level;
        public Vector3 Position => Vector3.Zero;
        public float Radius => 0.5f;
        public Transform MoveTransform => GameObject.Transform;
        public SceneObject GameObject { get; } = new("log");
        public ReactiveCommand<ISaw> Cut { get; } = new();
        public bool IsCanSlice { get; private set; }
        public bool IsMerged { get; set; }
        public Rigidbody Rigidbody => null!;
        public void SetCanSlice(bool value) => IsCanSlice = value;
    }
}
