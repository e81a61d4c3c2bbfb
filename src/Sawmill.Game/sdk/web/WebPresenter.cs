using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Shows a web page (the privacy policy, the terms of use).</summary>
public interface IWebPresenter
{
    void Show(string url);
}

/// <summary>The SDK's fallback presenter: hands the page to the system's browser through the engine's URL opener.</summary>
public sealed class NativeWebPresenter : Component, IWebPresenter
{
    public void Show(string url)
    {
        var environment = QuorventCore.Current.Environment;
        environment.UrlOpener.TryOpen(url, environment.Log);
    }
}
