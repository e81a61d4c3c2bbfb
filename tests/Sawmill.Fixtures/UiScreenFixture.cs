using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Tests.UI.Fixture;

namespace Sawmill.Fixtures;

/// <summary>The engine tests' UI fixture screen over a camera that only clears, so all the picture is UI.</summary>
internal sealed class UiScreenFixture : IFixture
{
    public int MinimumFrames => 1;

    public string? Unfinished => null;

    public void Build(GameRuntime runtime)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.FromHex(0x1F2630);
        UiFixture.Build(runtime);
    }
}
