using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Utils.Data;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Content;

namespace Sawmill.Fixtures;

/// <summary>
/// Test-only: the whole game from its boot scene with a stored player at level 17 and two free spins. The roulette
/// opens from its command and spins once; the shot holds either the wheel in the middle of its run or the reward
/// card at its full size (time stops there, so the shot does not depend on the frame rate).
/// </summary>
internal sealed class RouletteFixture(bool card) : StoredPlayerFixture<RouletteFixture.Director>
{
    public override int MinimumFrames => card ? 900 : 300;

    protected override void Configure(Director director) => director.Card = card;

    protected override void Store(IPreferenceStore prefs)
    {
        prefs.SetInt(TutorConst.TutorialStageKey, 6);
        prefs.SetInt("RateUsClicked", 1);
        prefs.SetInt(CollectorData.Key, 17);
        prefs.SetString(MoneyData.Key, "4800");
        prefs.SetInt("FreeSpin", 2);
    }

    internal sealed class Director : FixtureDirector
    {
        private const int OpenAt = 30;
        private const int SpinAt = 70;

        private int _frames;
        private bool _spun;
        private bool _shot;
        private string? _failure;

        public bool Card { get; set; }

        public override string? Unfinished => _failure ?? (_shot ? null : Card ? "the reward card was not reached" : "the wheel was not caught mid-spin");

        protected override void Update()
        {
            if (_shot || !AppCore.AppInitialized || M.World?.Truck == null || M.World.RouletteService is not { IsAvailable.Value: true } roulette) return;
            _frames++;
            if (_frames == OpenAt) roulette.ShowScreen.Execute(R3.Unit.Default);
            if (_frames < SpinAt) return;
            if (M.Gui?.GuiManager.Value?.TryGet<RouletteScreen>() is not { } screen)
            {
                _failure = "the roulette did not open";
                return;
            }
            if (!_spun)
            {
                _spun = true;
                screen.SpinRoulette();
                if (!screen.Roulette.IsSpin.Value) _failure = "the wheel did not start";
                return;
            }
            var reward = screen.Roulette.RewardElement;
            var caught = Card
                ? reward.IsBouncing && reward.CanvasGroup.Alpha >= 1f && reward.Container.LocalScale.X >= 1f
                : _frames >= SpinAt + 90;
            if (!caught) return;
            _shot = true;
            Runtime.Time.TimeScale = 0f;
        }
    }
}
