using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The level of a saw or a log.</summary>
public interface ILevel
{
    int Level { get; }
}

/// <summary>Where an object is and how far it reaches.</summary>
public interface IPosition
{
    Vector3 Position { get; }

    float Radius { get; }
}

/// <summary>The transform the saw's push at the end of a sweep moves.</summary>
public interface IMove
{
    Transform MoveTransform { get; }
}

/// <summary>The scene object that carries the component.</summary>
public interface IGameObject
{
    SceneObject GameObject { get; }
}
