using Kelvane.Drovanel.Utils.Extensions;
using R3;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Meta;

/// <summary>The buttons of the meta features take one click a second, each with a punch and a vibration.</summary>
internal static class MetaButtons
{
    public const string ClickVibration = "UIButtonClick";

    public static readonly TimeSpan ClickInterval = TimeSpan.FromSeconds(1);

    public static IDisposable OnClick<TState>(Button button, TState state, Action<TState> action) =>
        button.OnClick
            .ThrottleFirst(ClickInterval)
            .Subscribe((button, state, action), static (_, s) =>
            {
                s.button.Transform.PunchTransform();
                M.Vibrations?.PlayVibration(ClickVibration);
                s.action(s.state);
            });
}
