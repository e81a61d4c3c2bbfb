using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Utils.Structs;

/// <summary>One cut piece in the truck, with the level of the log it came from (1 for a bonus piece).</summary>
public readonly record struct ObjectInTruck(SceneObject GameObject, Rigidbody Rigidbody, int Level);

/// <summary>The city unlocked after the city that is this record's key.</summary>
public readonly record struct CityOrder(CityType Next);

/// <summary>A map's own type and the type of the map after it (<see cref="CityMapType.None"/> on the last map).</summary>
public readonly record struct CityMapOrder(CityMapType Current, CityMapType Next);
