using System.Numerics;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>The money counter of the top panel.</summary>
public sealed class CUIMoneyUpdate : EntityComponent<CUIMoneyUpdate>
{
    public Label MoneyText { get; set; } = null!;

    /// <summary>What bounces on a change.</summary>
    public Transform Background { get; set; } = null!;

    /// <summary>Where the coins of a coin flight travel to.</summary>
    public Transform To { get; set; } = null!;

    public Tween Tween { get; set; }
}

/// <summary>The bar counter of the top panel.</summary>
public sealed class CUIBarUpdate : EntityComponent<CUIBarUpdate>
{
    public Label BarText { get; set; } = null!;

    public Transform Background { get; set; } = null!;

    public Tween Tween { get; set; }
}

/// <summary>Where the money pop-ups of the game screen rise.</summary>
public sealed class CUIMoneyManagement : EntityComponent<CUIMoneyManagement>
{
    public RectTransform RootTransform { get; set; } = null!;
}

/// <summary>Where the bar icons of the game screen jump; <see cref="Create"/> carries the world point of a building.</summary>
public sealed class CUIBarManagement : EntityComponent<CUIBarManagement>
{
    public RectTransform RootTransform { get; set; } = null!;

    /// <summary>Where the icons start: the point of the city's build button.</summary>
    public Transform From { get; set; } = null!;

    public ReactiveCommand<Vector3> Create { get; } = new();
}

/// <summary>Base of the pop-ups that show an amount of money.</summary>
public abstract class MoneyBase : EntityComponent<MoneyBase>;

/// <summary>One money pop-up, normal or gold.</summary>
public sealed class CUIMoney : MoneyBase
{
    public Label Text { get; set; } = null!;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public RectTransform RectTransform { get; set; } = null!;
}

/// <summary>The coins of a coin flight; they are hidden except during a flight.</summary>
public sealed class CUIFlightMoneys : EntityComponent<CUIFlightMoneys>
{
    public SceneObject[] Moneys { get; set; } = [];

    /// <summary>Half the coins: a ring holds this many plus one.</summary>
    public int CountCycles { get; private set; }

    public ReactiveCommand FlightMoneyAnimation { get; } = new();

    /// <summary>One slot per coin while the component is registered.</summary>
    public List<Sequence?> FlightMoneySequences { get; } = new();

    protected override void OnComponentCreation()
    {
        base.OnComponentCreation();
        CountCycles = Moneys.Length / 2;
        foreach (var coin in Moneys) DeactivateMoney(coin);
    }

    public static void DeactivateMoney(SceneObject coin)
    {
        if (!SceneObject.Alive(coin)) return;
        coin.SetActive(false);
        coin.Transform.LocalPosition = Vector3.Zero;
    }
}
