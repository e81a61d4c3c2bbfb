using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Kelvane.Drovanel.HUD;

internal static class TruckAwait
{
    /// <summary>
    /// The world's truck: at once when the level already has one, else on the first frame that it has; the
    /// subscription ends with the given lifetime.
    /// </summary>
    public static void WhenTruck(MWorld world, CompositeDisposable lifetime, Action<ITruck> action)
    {
        if (world.Truck is { } truck)
        {
            action(truck);
            return;
        }
        Observable.EveryUpdate()
            .Select(world, static (_, w) => w.Truck)
            .Where(static t => t != null)
            .Take(1)
            .Subscribe(action, static (t, a) => a(t!))
            .AddTo(lifetime);
    }
}
