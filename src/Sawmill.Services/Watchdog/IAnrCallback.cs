namespace Sawmill.Services.Watchdog;

/// <summary>Receives one report of the watchdog, as JSON text, on the watchdog's own thread.</summary>
public interface IAnrCallback
{
    void OnCallback(string report);
}
