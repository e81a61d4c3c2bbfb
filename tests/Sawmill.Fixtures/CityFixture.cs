using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.DataContainers;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only scene of a city map with one city under construction (one building finished, two part-way with their
/// labels, one still locked): the plots before it finished, the plots after it locked. By default the first map with
/// its fruit town. The map's systems are not running: the scene sets the progress and raises the cameras itself, as
/// the map flow would. With <c>closeView</c> the city's own camera shows it close up; otherwise the map's overview.
/// </summary>
internal sealed class CityFixture(bool closeView, CityMapType mapType = CityMapType.One, CityType current = CityType.Fruit) : IFixture
{
    private const int FramesPerSecond = 60;
    private const int SettleFrames = 30;

    /// <summary>Bars in the current city's buildings, in build order: full, about 60 %, about 35 %, none.</summary>
    private static readonly float[] s_built = [1f, 0.6f, 0.35f, 0f];

    private Director? _director;

    public int MinimumFrames => SettleFrames;

    public string? Unfinished => _director == null ? "the scene was never built" : _director.Unfinished;

    public void Build(GameRuntime runtime)
    {
        runtime.Time.MaximumDeltaTime = 1f / FramesPerSecond;
        // The game scene's light, so the colours look as they do in the game.
        RenderWorld.For(runtime).AmbientColor = new Color(0.33f, 0.35f, 0.42f);
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.8f;
        sun.Transform.Rotation = WorldFixture.LookRotation(new Vector3(0.45f, -1f, -0.35f));

        var assets = CityContent.Build();
        var level = new SceneObject("Level").AddComponent<LevelData>();
        var map = assets.Spawn.CreateCityMap(mapType, level.CityMapSpawnPosition, level.Transform)
            ?? throw new InvalidOperationException("the first map has no template");
        _director = new SceneObject("Director").AddComponent<Director>();
        _director.Configure(assets, (CCityMap)map, closeView, current);
    }

    /// <summary>Puts the map and its city in their state on the first frame and holds the picture after a moment.</summary>
    private sealed class Director : Component
    {
        private CityAssets? _assets;
        private CCityMap? _map;
        private bool _closeView;
        private CityType _current;
        private int _frames;
        private string? _failure;

        public string? Unfinished => _failure ?? (_frames < SettleFrames ? "the labels had not settled over their buildings" : null);

        public void Configure(CityAssets assets, CCityMap map, bool closeView, CityType current)
        {
            _current = current;
            _assets = assets;
            _map = map;
            _closeView = closeView;
        }

        protected override void Update()
        {
            if (_frames++ > 0 || _assets == null || _map == null) return;
            _map.SetCameraPriority(CCityMap.ShownPriority);
            // The areas up to the current one are unlocked, as the stored progress would have them.
            var unlocked = true;
            foreach (var area in _map.CityAreas)
            {
                area.UpdateVisual(_current, unlocked);
                if (area.CityType != _current) continue;
                unlocked = false;
                if (_assets.Spawn.CreateCity(_current, area.Position, area.Transform) is not CCity city)
                {
                    _failure = "the current city has no template";
                    return;
                }
                _map.CurrentCity = city;
                Build(city);
                if (_closeView) city.ShowCity();
            }
        }

        private static void Build(CCity city)
        {
            for (var i = 0; i < city.CityBuildings.Count; i++)
            {
                var building = city.CityBuildings[i];
                building.CurrentBar = (int)(building.MaxBar * s_built[Math.Min(i, s_built.Length - 1)]);
                building.UpdateProgress();
                building.SetBlendShape();
                building.UpdateVisual();
            }
        }
    }
}
