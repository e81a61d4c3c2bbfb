using System.Numerics;
using Ostrel.Core;
using Ostrel.Examples.Components;
using R3;
using Sawmill.Engine;

namespace Ostrel.Examples.Systems;

/// <summary>Turns each rotating thing on every physics step.</summary>
public sealed class CSRotatingThing : OnComponentSystem<CRotatingThing>
{
    protected override void OnComponentRegistered(CRotatingThing component) =>
        RotatingThingMotion.Start(component).AddToEntityDisposable(this, component.Entity!);
}

/// <summary>The same motion as <see cref="CSRotatingThing"/>, written as a plain entity system.</summary>
[OnEntitiesWithComponents(typeof(CRotatingThing))]
public sealed class ESRotatingThing : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity) =>
        RotatingThingMotion.Start(entity.EComponent<CRotatingThing>()!).AddToEntityDisposable(this, entity);
}

internal static class RotatingThingMotion
{
    /// <summary>Places the thing at angle 0, then advances it on every physics step until disposed.</summary>
    public static IDisposable Start(CRotatingThing thing)
    {
        thing.CurrentAngle = 0f;
        Place(thing);
        var runtime = thing.Runtime;
        Action step = () =>
        {
            thing.CurrentAngle += thing.RotationSpeed * runtime.Time.DeltaTime;
            Place(thing);
        };
        runtime.AddHook(FramePhase.FixedStep, step);
        return Disposable.Create(() => runtime.RemoveHook(FramePhase.FixedStep, step));
    }

    private static void Place(CRotatingThing thing)
    {
        var center = thing.CenterPosition;
        thing.Transform.Position = new Vector3(
            center.X + thing.Radius * MathF.Cos(thing.CurrentAngle),
            center.Y + thing.Radius * MathF.Sin(thing.CurrentAngle),
            0f);
    }
}
