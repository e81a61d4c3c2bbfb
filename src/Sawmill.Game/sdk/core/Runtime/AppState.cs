namespace Sawmill.Game.Sdk;

/// <summary>
/// Whether the application is in the foreground, and real time with the background left out. Background time is
/// measured on the frame loop's monotonic real-time clock, so a change of the wall clock cannot distort it.
/// </summary>
public static class AppState
{
    private static Tracker State => QuorventCore.Current.State<Tracker>();

    public static event Action? OnForeground
    {
        add => State.Foreground += value;
        remove => State.Foreground -= value;
    }

    public static event Action? OnBackground
    {
        add => State.Background += value;
        remove => State.Background -= value;
    }

    public static bool IsInBackground => State.BackgroundEnteredAt != null;

    /// <summary>Seconds spent in the background so far, completed background periods only.</summary>
    public static double TimeInBackground => State.TimeInBackground;

    public static double RealtimeSinceStartupWithoutBackground =>
        QuorventCore.Current.RealtimeSinceStartup - State.TimeInBackground;

    internal static void Initialize(IEngineEventsDispatcher dispatcher)
    {
        var state = State;
        var core = QuorventCore.Current;
        state.Attach(dispatcher, () => core.RealtimeSinceStartup);
    }

    private sealed class Tracker
    {
        private IEngineEventsDispatcher? _dispatcher;
        private Func<double> _clock = () => 0;

        public Action? Foreground;
        public Action? Background;

        public double? BackgroundEnteredAt { get; private set; }

        public double TimeInBackground { get; private set; }

        public void Attach(IEngineEventsDispatcher dispatcher, Func<double> clock)
        {
            Detach();
            _dispatcher = dispatcher;
            _clock = clock;
            dispatcher.OnFocus += OnFocus;
            dispatcher.OnDispatcherDestroy += Detach;
        }

        private void Detach()
        {
            if (_dispatcher == null) return;
            _dispatcher.OnFocus -= OnFocus;
            _dispatcher.OnDispatcherDestroy -= Detach;
            _dispatcher = null;
        }

        private void OnFocus(bool hasFocus)
        {
            if (!hasFocus)
            {
                BackgroundEnteredAt ??= _clock();
                Background?.Invoke();
                return;
            }

            if (BackgroundEnteredAt is { } enteredAt)
            {
                TimeInBackground += Math.Max(0, _clock() - enteredAt);
                BackgroundEnteredAt = null;
            }
            Foreground?.Invoke();
        }
    }
}
