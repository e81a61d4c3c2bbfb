using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Analytics.AppsFlyer;
using Sawmill.Game.Analytics.Cloud;
using Sawmill.Game.Analytics.Zentrics;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// Hands the backends' identifiers to the publisher-side service: the cloud backend's instance id once a launch,
/// and the attribution id as soon as it is known and
/// again whenever it changes, read every <see cref="AppsFlyerIdCheckSeconds"/> of real time. Only non-empty ids are
/// passed on (an unknown id is null for a while after the start). The check ends when the game quits or this is
/// disposed.
/// </summary>
public sealed class AnalyticsServicesEvents : IResolvable, IDisposable
{
    public const float AppsFlyerIdCheckSeconds = 30f;

    private IServiceLocator _serviceLocator = null!;
    private IRoutineRunner? _routineRunner;
    private IZentrics? _zentrics;
    private Routine? _appsFlyerIdCheck;
    private GameRuntime? _runtime;
    private bool _stopped;
    private bool _firebaseIdAsked;

    /// <summary>Whether the attribution id is still being watched.</summary>
    public bool IsCheckingAppsFlyerId => _appsFlyerIdCheck != null && !_stopped;

    private IZentrics? Zentrics => _zentrics ??= _serviceLocator.ResolveInterface<IZentrics>();

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _routineRunner = serviceLocator.Resolve<IRoutineRunner>();
        _runtime = QuorventCore.Current.Runtime;
        if (_runtime != null) _runtime.Quitting += Dispose;
    }

    /// <summary>Asks the cloud backend for its instance id once a launch and passes a non-empty answer on.</summary>
    public void SendFirebaseId()
    {
        if (_firebaseIdAsked) return;
        var cloud = _serviceLocator.ResolveInterface<IFirebaseAnalytics>();
        var zentrics = Zentrics;
        if (cloud == null || zentrics == null) return;
        _firebaseIdAsked = true;
        cloud.GetAnalyticsInstanceIdAsync(id =>
        {
            if (!string.IsNullOrEmpty(id)) zentrics.SetFirebaseId(id);
        });
    }

    /// <summary>Starts watching the attribution id, once; nothing without both the attribution and the publisher-side backends.</summary>
    public void StartAppsFlyerIdCheck()
    {
        if (_appsFlyerIdCheck != null || _stopped || _routineRunner == null) return;
        var attribution = _serviceLocator.ResolveInterface<IAppsFlyerAnalytics>();
        var zentrics = Zentrics;
        if (attribution == null || zentrics == null) return;
        _appsFlyerIdCheck = _routineRunner.Run(CheckAppsFlyerId(attribution, zentrics));
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        if (_runtime != null) _runtime.Quitting -= Dispose;
        _routineRunner?.Stop(_appsFlyerIdCheck);
    }

    private IEnumerator CheckAppsFlyerId(IAppsFlyerAnalytics attribution, IZentrics zentrics)
    {
        string? passed = null;
        while (!_stopped)
        {
            var id = attribution.GetUserId();
            if (!string.IsNullOrEmpty(id) && !string.Equals(id, passed, StringComparison.Ordinal))
            {
                passed = id;
                zentrics.SetAppsFlyerId(id);
            }
            yield return new WaitRealtime(AppsFlyerIdCheckSeconds);
        }
    }
}
