using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Components.City;

/// <summary>The shared base of a city and a city map, so that systems can ask for either.</summary>
public abstract class CityBase : EntityComponent<CityBase>;

/// <summary>One city: its theme, its close-view camera and its buildings in build order.</summary>
public sealed class CCity : CityBase, ICity
{
    public const int ShownPriority = 100;
    public const int HiddenPriority = 0;

    private CityType _cityType;
    private Camera? _camera;
    private CCityBuilding[] _cityBuildings = [];
    private int _buildSpeed = 1;

    /// <summary>Every building of the city is finished.</summary>
    public bool IsCityBuilt { get; set; }

    /// <summary>The HUD's build button is held for this city; every press and release starts the amount again.</summary>
    public ReactiveProperty<bool> IsPressBuildButton { get; } = new(false);

    /// <summary>The step by which the bars spent per build tick grow.</summary>
    public int BuildSpeed => _buildSpeed;

    public IReadOnlyList<CCityBuilding> CityBuildings => _cityBuildings;

    public CityType CityType => _cityType;

    public SceneObject GameObject => SceneObject;

    /// <summary>Set while the template is built.</summary>
    public void Configure(CityType cityType, Camera? camera, CCityBuilding[] buildings, int buildSpeed = 1)
    {
        _cityType = cityType;
        _camera = camera;
        _cityBuildings = buildings;
        _buildSpeed = buildSpeed;
    }

    /// <summary>The city's camera takes over from the production view's.</summary>
    public void ShowCity() => SetPriority(ShownPriority);

    public void HideCity() => SetPriority(HiddenPriority);

    private void SetPriority(int priority)
    {
        if (Alive(_camera)) _camera!.Priority = priority;
    }
}

/// <summary>The place of one city on a map, with its markers and surroundings.</summary>
public sealed class CCityArea : EntityComponent<CCityArea>
{
    private CityType _cityType;
    private CCityVisual? _visual;
    private SceneObject? _environmentLock;

    public CityType CityType => _cityType;

    /// <summary>Read anew at every call.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Set while the map template is built.</summary>
    public void Configure(CityType cityType, CCityVisual? visual, SceneObject? environmentLock)
    {
        _cityType = cityType;
        _visual = visual;
        _environmentLock = environmentLock;
    }

    /// <summary>
    /// The area of the shown city shows only its surroundings; another unlocked area its unlock marker and
    /// surroundings; a locked one only its lock marker.
    /// </summary>
    public void UpdateVisual(CityType cityType, bool isUnlock)
    {
        var isShown = _cityType == cityType;
        _visual?.SetActiveLock(!isShown && !isUnlock);
        _visual?.SetActiveUnlock(!isShown && isUnlock);
        if (SceneObject.Alive(_environmentLock)) _environmentLock!.SetActive(isShown || isUnlock);
    }
}

/// <summary>The lock and unlock markers of an area or a building.</summary>
public sealed class CCityVisual : EntityComponent<CCityVisual>
{
    private SceneObject? _lock;
    private SceneObject? _unlock;

    /// <summary>A latch for the buildings: set once the unlock marker was first shown.</summary>
    public bool IsShowVisual { get; set; }

    /// <summary>Set while the template is built.</summary>
    public void Configure(SceneObject? lockObject, SceneObject? unlockObject)
    {
        _lock = lockObject;
        _unlock = unlockObject;
    }

    public void SetActiveLock(bool value)
    {
        if (SceneObject.Alive(_lock)) _lock!.SetActive(value);
    }

    public void SetActiveUnlock(bool value)
    {
        if (SceneObject.Alive(_unlock)) _unlock!.SetActive(value);
    }
}
