/*
 * Builds the whole UiFixture screen in a bare runtime, runs one frame and looks for the main
 * element kinds in the draw list. Errors are gathered through the exception sink with their full
 * text, so a failure inside a component shows up in the assertion message.
 */
using Sawmill.Engine.Tests.UI.Fixture;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class UiFixtureTests
{
    [Fact]
    public void The_fixture_screen_builds_and_draws_every_kind_of_element()
    {
        var errors = new List<string>();
        using var runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => errors.Add($"{what}: {ex}") });
        UiSystem.Get(runtime).SetScreenSize(540, 960);
        UiFixture.Build(runtime);
        runtime.Step(1f / 60f);

        var list = UiSystem.Get(runtime).BuildDrawList();
        var commands = list.Commands.ToArray();

        Assert.Empty(errors);
        Assert.Contains(commands, c => c.Source is Image { Type: ImageType.Sliced });
        Assert.Contains(commands, c => c.Source is Image { Type: ImageType.Filled, FillMethod: FillMethod.Radial360 });
        Assert.Contains(commands, c => c.HasClip);
        // Commands are in draw order, so the hole mask must come last to cover everything else.
        Assert.IsType<HoleMask>(commands[^1].Source);
        var texts = commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Label!).ToArray();
        var greeting = Assert.Single(texts, l => l.Text == UiFixture.Greeting);
        // One glyph per character means that nothing of the greeting was dropped or truncated.
        Assert.Equal(UiFixture.Greeting.Length, greeting.Layout.Glyphs.Length);
        Assert.Single(greeting.Layout.Lines.ToArray());
    }
}
