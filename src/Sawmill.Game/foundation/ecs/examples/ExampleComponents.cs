/*
 * Gives the example systems their data: an orbit around a stored centre, a command to subscribe
 * to, a counter, and an empty marker whose presence alone decides which system takes an entity.
 */
using System.Numerics;
using Ostrel.Core;
using R3;

namespace Ostrel.Examples.Components;

/// <summary>Circles around the point where it was created.</summary>
public sealed class CRotatingThing : EntityComponent<CRotatingThing>
{
    public float Radius { get; set; }
    public float RotationSpeed { get; set; }
    public Vector2 CenterPosition { get; set; }

    /// <summary>Radians.</summary>
    public float CurrentAngle { get; set; }

    /// <summary>
    /// Reads the position once, so moving the thing later does not shift its centre.
    /// </summary>
    protected override void OnComponentCreation()
    {
        var position = Transform.Position;
        CenterPosition = new Vector2(position.X, position.Y);
    }
}

public sealed class CExampleComponent1 : EntityComponent<CExampleComponent1>
{
    public ReactiveCommand ExampleRC { get; } = new();
}

public sealed class CExampleComponent2 : EntityComponent<CExampleComponent2>
{
    public int ExampleIntProperty { get; set; }

    /// <summary>
    /// Counting restarts from 0 at each enabling.
    /// </summary>
    protected override void OnComponentEnable() => ExampleIntProperty = 0;
}

public sealed class CExampleComponent3 : EntityComponent<CExampleComponent3>
{
}
