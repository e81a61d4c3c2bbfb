using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// The whole game with the simulated ad network: quick, always filling, its videos a few seconds long and watched
/// to the end unless a test says otherwise. It waits for the game screen and a rewarded video to be ready.
/// </summary>
internal sealed class AdButtonsHost : IDisposable
{
    private int _templates;

    /// <param name="money">The money the player starts with; less than any price in the shop by default.</param>
    public AdButtonsHost(int level = 7, Action<IPreferenceStore>? store = null, Action<AdNetworkOptions>? network = null, bool waitForVideo = true, long money = 0, TimeProvider? clock = null)
    {
        var options = AdsHost.QuickNetwork();
        // Long enough for a second tap while a video plays.
        options.RewardedLengthSeconds = 3;
        network?.Invoke(options);
        Host = new StartupHost(beforeStart: h =>
        {
            // A player who has rated the game: no rating prompt comes in between.
            h.Runtime.Prefs.SetInt("RateUsClicked", 1);
            h.Runtime.Prefs.SetInt("CollectorData", level);
            h.Runtime.Prefs.SetString("LongMoney", money.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store?.Invoke(h.Runtime.Prefs);
        }, adNetwork: options, clock: clock);
        Host.StepUntil(() => Host.AppInitialized, 10f);
        Host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null && M.World?.UIMediator != null && M.Config?.RemoteConfig?.IsLoadConfig.Value == true, 5f);
        // The HUD's widgets join their systems over the next frames, as in FlowHost.
        Host.StepFor(0.6f);
        if (waitForVideo) WaitForVideo();
    }

    public StartupHost Host { get; }

    public SimulatedAdNetwork Network => Host.Game.Environment.MediationClient!;

    public GameScreen Screen => M.Gui!.TryGet<GameScreen>()!;

    public void Step() => Host.Step();

    public void StepFor(float seconds) => Host.StepFor(seconds);

    public void StepUntil(Func<bool> condition, float seconds = 10f) => Host.StepUntil(condition, seconds);

    public void WaitForVideo() => StepUntil(() => QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "any"), 10f);

    /// <summary>A tap that reaches the button's click, wherever it is on screen.</summary>
    public static void Press(Button button) => ((IPointerClickHandler)button).OnPointerClick(new PointerEventData());

    /// <summary>Builds <paramref name="build"/> as a template over the game screen, so it wakes up only once it is wired.</summary>
    public T Build<T>(Func<RectTransform, T> build) where T : Component
    {
        var name = $"test-button-{_templates++}";
        T? built = null;
        Host.Runtime.Templates.Register(name, parent =>
        {
            var root = RectTransform.CreateNode(name, parent);
            root.SizeDelta = new System.Numerics.Vector2(1080f, 400f);
            built = build(root);
            return root.SceneObject;
        });
        Host.Runtime.Templates.Instantiate(name, Screen.Transform);
        // Registered with its system at the end of the frame.
        Step();
        return built!;
    }

    public void Dispose() => Host.Dispose();
}
