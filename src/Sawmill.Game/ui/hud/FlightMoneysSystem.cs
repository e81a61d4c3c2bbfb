using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.HUD;

/// <summary>
/// A collected reward sprays coins in rings around the centre of the screen, then sends them to the money counter.
/// A new flight cancels the running one.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIFlightMoneysAnimation : OnComponentSystem<CUIFlightMoneys>
{
    public const float MinRadius = 75f;
    public const float MaxRadius = 125f;

    private MGui? _gui;

    protected override async Task OnSystemEnable() => _gui = await Managers.ResolveAsync<MGui>();

    protected override void OnComponentRegistered(CUIFlightMoneys flight)
    {
        flight.FlightMoneySequences.Clear();
        foreach (var _ in flight.Moneys) flight.FlightMoneySequences.Add(null);
        flight.FlightMoneyAnimation
            .Subscribe((this, flight), static (_, s) => s.Item1.Fly(s.Item2))
            .AddTo(flight.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUIFlightMoneys flight)
    {
        KillFlightMoneySequences(flight);
        flight.FlightMoneySequences.Clear();
    }

    /// <summary>The ring offsets of the coins, in canvas units from the centre, drawn from the global random source.</summary>
    public static Vector2[] RingPoints(int coins, int countCycles)
    {
        var points = new Vector2[coins];
        int ring = 1, index = 0;
        for (var i = 0; i < coins; i++)
        {
            var radius = Rng.Range(MinRadius, MaxRadius) * ring;
            points[i] = Mathematics.GenerateExactPointAroundObject(index, countCycles, radius);
            if (index >= countCycles)
            {
                ring++;
                index = 0;
            }
            else index++;
        }
        return points;
    }

    private void Fly(CUIFlightMoneys flight)
    {
        KillFlightMoneySequences(flight);
        var target = _gui?.TryGet<TopPanel>()?.MoneyTransform;
        if (target == null) return;
        var coins = flight.Moneys;
        var points = RingPoints(coins.Length, flight.CountCycles);
        int ring = 1, index = 0;
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = coins[i];
            var coinTransform = coin.Transform;
            var point = points[i];
            // The offsets are canvas units: the coins sit inside the scaled canvas, so no window factor applies.
            flight.FlightMoneySequences[i] = Tween.Sequence()
                .AppendInterval(ring * 0.1f)
                .AppendCallback(() => coin.SetActive(true))
                .Append(coinTransform.TweenLocalMove(new Vector3(point.X, point.Y, 0f), 0.75f).SetEase(Ease.OutBack))
                // The wait counts from the coin's place in its ring, so a ring's first coins leave last.
                .AppendInterval((coins.Length - index) * 0.01f)
                .Append(Tween.To(coinTransform, static t => t.Position, static (t, p) => t.Position = p, target.Position, 0.5f).SetEase(Ease.InSine))
                .AppendCallback(() => CUIFlightMoneys.DeactivateMoney(coin))
                .OnKill(() => CUIFlightMoneys.DeactivateMoney(coin));
            if (index >= flight.CountCycles)
            {
                ring++;
                index = 0;
            }
            else index++;
        }
    }

    private static void KillFlightMoneySequences(CUIFlightMoneys flight)
    {
        for (var i = 0; i < flight.FlightMoneySequences.Count; i++)
        {
            flight.FlightMoneySequences[i]?.AsTween.Kill();
            flight.FlightMoneySequences[i] = null;
        }
    }
}
